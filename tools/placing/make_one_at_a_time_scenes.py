#!/usr/bin/env python3
"""Writes the scenes of the placing games that bring their things one at a time (Party, Room,
Window: content/scenes/<Name>.yaml) and the faint pictures of the things' places
(content/sprites/<folder>/<thing>_ghost.svg).

Each scene is data below: every thing with its picture, its size in px (100 px = 1 unit) and its
place in the world; the arrival spot; the scenery.

Run it from anywhere after changing a layout:  python3 tools/placing/make_one_at_a_time_scenes.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from make_placing_scenes import ghost  # noqa: E402
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402

# Things that are not shown yet wait here, right of every screen shape (21:9 shows |x| < 12), the
# widest (5 units) included.
OFFSTAGE = (15.5, -4.0)
BOUNDS = (0.9, 0.9)


def thing(name, sprite, size, place, z=-0.5, radius=None, shadow=True):
    """A thing to bring: its picture, its size in px, its place; things that lie flat or hang cast no shadow."""
    return dict(name=name, sprite=sprite, size=size, place=place, z=z, radius=radius, shadow=shadow)


PARTY = dict(
    name="Party", mode="party", folder="party", win=6, background="#FFE9C7",
    blurb="Party: a room made ready for a kitten's party. Decorations arrive one at a time on the\n"
          "# mat; while the child holds one, a faint picture shows where it goes (flags and a\n"
          "# pennant on the wall, balloons, a lantern, the cake on the table, the hat on the kitten).\n"
          "# Six win.",
    arrival=(-5.6, -3.9), waiting_scale=0.7, particle="templates/fx/confetti",
    scenery=[dict(name="Lumella", sprite="char/lumella", at=(0.7, -2.55, 0), scale=(0.8, 0.8, 1))],
    things=[
        thing("Flags", "garland_flags", (460, 150), (-3.3, 4.05)),
        thing("Pennant", "pennant_banner", (150, 300), (6.3, 2.2)),
        thing("Balloons", "balloon_bunch", (220, 320), (-6.1, 1.1)),
        thing("Lantern", "paper_lantern", (150, 230), (1.9, 3.55)),
        thing("Cake", "cake_stand", (200, 210), (4.55, -0.45)),
        thing("Hat", "party_hat", (120, 150), (0.7, -1.05), radius=0.75),
    ],
)

ROOM = dict(
    name="Room", mode="room", folder="room", win=6, background="#E8F4FB",
    blurb="Room: an empty room with grey silhouettes of its furniture. One piece at a time waits\n"
          "# small on the mat; the child carries it onto its silhouette, where it lands at full size.\n"
          "# Six pieces win.",
    arrival=(-6.0, -4.0), waiting_scale=0.5, particle="templates/fx/star", peek=True,
    things=[
        thing("Bed", "bed", (330, 210), (-3.9, -1.45)),
        thing("Wardrobe", "wardrobe", (220, 330), (0.0, 0.35)),
        thing("Armchair", "armchair", (210, 190), (3.1, -1.5)),
        thing("Lamp", "floor_lamp", (120, 300), (5.7, -0.6)),
        # The rug lies lowest, so a piece standing on it later still shows in front.
        thing("Rug", "rug", (320, 120), (0.6, -3.35), z=-0.2, shadow=False),
        thing("Picture", "picture_frame", (190, 150), (-3.9, 2.45), shadow=False),
    ],
)

WINDOW = dict(
    name="Window", mode="window", folder="window", win=6, background="#FFF3D6",
    blurb="Window: a big window in a sunny wall. Things fly in one at a time (curtains, a flower pot,\n"
          "# a lamp, a bird, a star garland) and the child puts each onto its faint place on the\n"
          "# window. Six win.",
    arrival=(-6.0, -3.45), particle="templates/fx/sparkle",
    things=[
        thing("LeftCurtain", "left_curtain", (160, 340), (-3.45, 1.75)),
        thing("RightCurtain", "right_curtain", (160, 340), (3.45, 1.75)),
        thing("FlowerPot", "flower_pot", (150, 170), (-1.75, -0.62)),
        thing("Lamp", "lamp", (130, 200), (1.75, -0.52)),
        thing("Bird", "toy_bird", (140, 120), (0.05, -0.93)),
        thing("Garland", "star_garland", (500, 130), (0.0, 2.75)),
    ],
)


def common_head(sc, w):
    w(f"# {sc['blurb']}")
    w("# Written by tools/placing/make_one_at_a_time_scenes.py; change the layout there.")
    w("objects:")
    scene_head(w, sc['background'], f"sprites/{sc['folder']}/bg")
    ax, ay = sc["arrival"]
    w("  - name: Scenery\n    transform: { position: [0, 0, 5] }\n    children:")
    w(f"      - name: Mat\n        transform: {{ position: {vec((ax, ay - 0.55, 0))} }}")
    w("        components:\n          SpriteRenderer: { sprite: sprites/shared/waiting_spot }")
    for s in sc.get("scenery", []):
        w(f"      - name: {s['name']}\n        transform: {{ position: {vec(s['at'])}, scale: {vec(s['scale'])} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{s['sprite']} }}")
    w("")
    w(f"  - name: Spots\n    children:\n      - name: Arrival\n        transform: {{ position: {vec((ax, ay, 0))} }}")
    w("")


def common_tail(sc, w):
    if sc.get("peek"):
        w("  - name: Peek\n    template: templates/peek\n")
    scene_tail(w)


def radius(t):
    tw, th = t["size"]
    return t["radius"] or max(0.6, round(0.4 * max(tw, th) / 100, 2))


def model_yaml(out, sc, t, pn, path, cls, ctrl, extra, scale, position, collider_on, shadow, indent=""):
    lines = []
    w = lines.append
    tw, th = t["size"]
    shadow = shadow and t["shadow"]
    w(f"      - name: {t['name']}\n        template: templates/drag_model")
    w(f"        transform: {{ position: {vec(position)}, scale: {vec(scale)} }}")
    w("        components:")
    w(f"          CircleCollider2D: {{ radius: {f(radius(t))}{'' if collider_on else ', enabled: false'} }}")
    w(f"          {cls}:")
    w(f"            controller: {{ ref: \"Controller#{ctrl}\" }}")
    w(f"            collider: {{ ref: \"{path}#CircleCollider2D\" }}")
    w(f"            defaultParent: {{ ref: {extra['root']} }}")
    w(f"            animator: {{ ref: \"{path}/Visual#Animator\" }}")
    if shadow:
        w(f"            shadow: {{ ref: {path}/Shadow }}")
    if "custom_scale" in extra:
        w(f"            customScale: {vec(extra['custom_scale'])}")
    w(f"            customZPosition: {f(t['z'])}\n            parentNumber: {pn}")
    for k, v in extra.get("fields", {}).items():
        w(f"            {k}: {v}")
    w("        overrides:")
    if shadow:
        shadow_w = max(0.5, round(0.9 * tw / 200, 2))
        w(f"          Shadow: {{ transform: {{ position: {vec((0, -th / 200 + 0.08, 0))}, scale: [{f(shadow_w)}, {f(shadow_w)}] }} }}")
    else:
        # Things that hang on a wall cast no shadow on the floor.
        w("          Shadow: { active: false }")
    w(f"          Visual: {{ components: {{ SpriteRenderer: {{ sprite: sprites/{sc['folder']}/{t['sprite']} }} }} }}")
    for chunk in lines:
        out("\n".join(indent + line for line in chunk.split("\n")))


def controller_head(w, sc, ctrl):
    w("  - name: Controller\n    components:")
    w(f"      {ctrl}:")
    w(f"        mode: {sc['mode']}\n        winScoreFromGame: {sc['win']}\n        winWindow: {{ ref: WinWindow }}")


def controller_fx(w, sc):
    w(f"        _bounds: {vec(BOUNDS)}\n        _scaleFromObject: [1, 1]")
    w(f"        _particleForModel: {sc['particle']}\n        _customScaleParticle: [0, 0]\n        _zPositionMultipleForParticle: -8")
    w("")


def party_yaml(sc):
    out = []
    w = out.append
    common_head(sc, w)
    folder = sc["folder"]
    # Each decoration's target marker is static; its hint (off until the decoration is held) sits on it.
    w("  - name: Places\n    children:")
    for t in sc["things"]:
        w(f"      - name: {t['name']}\n        transform: {{ position: {vec((*t['place'], 1))} }}\n        children:")
        w("          - name: Hint\n            components:")
        w(f"              SpriteRenderer: {{ sprite: sprites/{folder}/{t['sprite']}_ghost, enabled: false }}")
    w("")
    controller_head(w, sc, "PartyController")
    w("        _startPositions:")
    for _ in sc["things"]:
        w("          - { ref: Spots/Arrival }")
    w("        _targetPositions:")
    for t in sc["things"]:
        w(f"          - {{ ref: Places/{t['name']} }}")
    w("        _models:")
    for t in sc["things"]:
        w(f"          - {{ ref: \"Decorations/{t['name']}#PartyModel\" }}")
    controller_fx(w, sc)
    s = sc["waiting_scale"]
    w("  - name: Decorations\n    children:")
    for pn, t in enumerate(sc["things"]):
        model_yaml(w, sc, t, pn, f"Decorations/{t['name']}", "PartyModel", "PartyController",
                   dict(root="Decorations", custom_scale=(s, s), fields={"spritePlace": f"{{ ref: \"Places/{t['name']}/Hint#SpriteRenderer\" }}"}),
                   scale=(s, s, 1), position=(*OFFSTAGE, 0), collider_on=True, shadow=False)
    w("")
    common_tail(sc, w)
    return "\n".join(out) + "\n"


def room_yaml(sc):
    out = []
    w = out.append
    common_head(sc, w)
    folder = sc["folder"]
    ax, ay = sc["arrival"]
    # The grey silhouettes: where each piece belongs, shown from the start; each is its piece's drop target.
    w("  - name: Silhouettes\n    children:")
    for t in sc["things"]:
        w(f"      - name: {t['name']}\n        transform: {{ position: {vec((*t['place'], 1))} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{folder}/{t['sprite']}_ghost }}")
    w("")
    # Placed pieces and pieces flying home live under this static root at the origin.
    w("  - name: Furniture")
    w("")
    controller_head(w, sc, "RoomController")
    w("        _startPositions:\n          - { ref: Spots/Arrival }")
    w("        _targetPositions:\n          - { ref: Furniture }")
    w("        parents:\n          - { ref: Pieces }")
    controller_fx(w, sc)
    s = sc["waiting_scale"]
    w(f"  - name: Pieces\n    transform: {{ position: {vec((ax, ay, 0))} }}\n    components:\n      RoomObjectParent:\n        models:")
    for t in sc["things"]:
        w(f"          - {{ ref: \"Pieces/{t['name']}#RoomModel\" }}")
    w("    children:")
    for t in sc["things"]:
        model_yaml(w, sc, t, 0, f"Pieces/{t['name']}", "RoomModel", "RoomController",
                   dict(root="Furniture", custom_scale=(s, s), fields={"spritePlace": f"{{ ref: \"Silhouettes/{t['name']}#SpriteRenderer\" }}"}),
                   scale=(0, 0, 0), position=(0, 0, 0), collider_on=True, shadow=True, indent="  ")
    w("")
    common_tail(sc, w)
    return "\n".join(out) + "\n"


def window_yaml(sc):
    out = []
    w = out.append
    common_head(sc, w)
    folder = sc["folder"]
    # Each place is static and shows a faint outline of its thing; it is the thing's target and, once placed, its parent.
    w("  - name: Places\n    children:")
    for t in sc["things"]:
        w(f"      - name: {t['name']}\n        transform: {{ position: {vec((*t['place'], 1))} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{folder}/{t['sprite']}_ghost }}")
    w("")
    controller_head(w, sc, "WindowController")
    w("        _startPositions:\n          - { ref: Spots/Arrival }")
    w("        _targetPositions:")
    for t in sc["things"]:
        w(f"          - {{ ref: Places/{t['name']} }}")
    w("        _models:")
    for t in sc["things"]:
        w(f"          - {{ ref: \"Things/{t['name']}#WindowModel\" }}")
    controller_fx(w, sc)
    w("  - name: Things\n    children:")
    for pn, t in enumerate(sc["things"]):
        model_yaml(w, sc, t, pn, f"Things/{t['name']}", "WindowModel", "WindowController",
                   dict(root="Things", fields={"customTarget": f"{{ ref: Places/{t['name']} }}"}),
                   scale=(1, 1, 1), position=(*OFFSTAGE, 0), collider_on=False, shadow=False)
    w("")
    common_tail(sc, w)
    return "\n".join(out) + "\n"


def main():
    for sc, make in ((PARTY, party_yaml), (ROOM, room_yaml), (WINDOW, window_yaml)):
        with open(os.path.join(CONTENT, "scenes", sc["name"] + ".yaml"), "w") as fh:
            fh.write(make(sc))
        for t in sc["things"]:
            src = os.path.join(CONTENT, "sprites", sc["folder"], t["sprite"] + ".svg")
            if not os.path.exists(src):
                print("missing picture", src)
                continue
            with open(src) as fh:
                text = fh.read()
            with open(os.path.join(CONTENT, "sprites", sc["folder"], t["sprite"] + "_ghost.svg"), "w") as fh:
                fh.write(ghost(text))
        print("wrote", sc["name"])


if __name__ == "__main__":
    main()

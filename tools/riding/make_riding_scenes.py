#!/usr/bin/env python3
"""Writes the riding scenes (content/scenes/RideCar.yaml, RideTrain.yaml) and the faint outlines of
the riders (content/sprites/<folder>/<rider>_ghost.svg) that mark each one's seat and destination.

Each scene is data below: the riders in ParentNumber order with their voices, where they wait, the
vehicle with its seats, the destinations and the scenery that rolls by. The hills and the road (or
rails) are rows of tiles that the background animator moves by whole tiles, so they never jump.

Run it from anywhere after changing a layout:  python3 tools/riding/make_riding_scenes.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
sys.path.insert(0, os.path.join(HERE, "..", "placing"))
from make_placing_scenes import ghost  # noqa: E402
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402

PLACED_Z = -0.5

CAR = dict(
    name="RideCar", mode="ride_car", win=7, folder="ride", background="#8FD3F4",
    ctrl="RideController", model="RideModel", array="_charactersInBoat", animator="animators/RideBgAC",
    blurb="RideCar: four friends wait at the bus stop. The child seats them in the open car; at every\n"
          "# stop the car drives on (the road and the hills roll by) and one friend may get off at the\n"
          "# house, the playground, the shop or the pond. Seven placements win.",
    rider_scale=0.45, riders_root_scale=1.0, custom_scale=None,
    riders=[
        dict(name="Lumella", sprite="char/lumella", size=(300, 340), wait=(-6.4, -0.9), seat=0, dest="House",
             sounds=["LumellaPrivet", "LumellaZdorovo", "LumellaJoy"]),
        dict(name="Fennick", sprite="char/fennick", size=(300, 340), wait=(-5.0, -0.9), seat=1, dest="Playground",
             sounds=["FennickPrivet", "FennickZdorovo", "FennickJoy"]),
        dict(name="Zorvan", sprite="char/zorvan", size=(300, 340), wait=(-3.6, -0.9), seat=2, dest="Shop",
             sounds=["ZorvanPrivet", "ZorvanZdorovo", "ZorvanJoy"]),
        dict(name="Dusto", sprite="char/dusto", size=(300, 300), wait=(-2.2, -0.95), seat=3, dest="Pond",
             sounds=["DustoHaHaHa", "DustoUuuuuuuu", "DustoHaHaHa"]),
    ],
    # Destinations: the picture and the spot in front of it where the rider stands.
    destinations=[("House", "ride/house", (-1.0, 2.9)), ("Playground", "ride/playground", (1.8, 2.9)),
                  ("Shop", "ride/shop", (4.3, 2.9)), ("Pond", "ride/pond", (6.6, 2.9))],
    dest_drop=-0.8,
    vehicle=dict(name="Car", at=(0.2, -3.2),
                 parts=[("Back", "ride/car_back", (0, 0, 2)), ("Body", "ride/car", (0, 0, 0.2))],
                 wheels=[("WheelBack", (-2.3, -0.95)), ("WheelFront", (2.4, -0.95))],
                 seats=[(-2.76, 0.6), (-1.41, 0.6), (-0.06, 0.6), (1.29, 0.6)],
                 shadow=((0.1, -1.45), (5.2, 0.9))),
    hills=dict(sprite="ride/hills", y=0.9, width=12, copies=[-12, 0, 12, 24]),
    ground=dict(sprite="ride/road", y=-4.5, width=4, first=-14, count=14),
    scenery=[("BusStop", "ride/bus_stop", (-7.35, -0.55, 4))],
)

SIGNAL_X = [-4.4, -3.4, -2.4, -1.4, -0.4]
SIGNAL_Y = 3.6


def signal_board():
    """The signal board: five posts, each a red lamp lit above a green one that lights at its stop."""
    out = ["  - name: Signal\n    children:"]
    for k, x in enumerate(SIGNAL_X):
        out.append(f"      - name: Post{k + 1}\n        transform: {{ position: {vec((x, SIGNAL_Y, 4))} }}")
        out.append("        components:\n          SpriteRenderer: { sprite: sprites/train/signal_post }")
        out.append("        children:")
        out.append("          - name: Red\n            transform: { position: [0, 0.72, -0.1] }")
        out.append("            components:\n              SpriteRenderer: { sprite: sprites/train/lamp_red }")
        out.append("          - name: Green\n            active: false\n            transform: { position: [0, 0, -0.1] }")
        out.append("            components:\n              SpriteRenderer: { sprite: sprites/train/lamp_green }")
    out.append("")
    return out


# Train-local layout: the engine in front, two open wagons of two seats behind it.
WAGONS = [-3.5, 0.0]
WAGON_Y = -0.36

TRAIN = dict(
    name="RideTrain", mode="ride_train", win=7, folder="train", background="#8FD3F4",
    ctrl="RideTrainController", model="RideTrainModel", array="_charactersInTrain", animator="animators/TrainBgAC",
    blurb="RideTrain: the family waits on the platform. The child seats them in the open wagons; at\n"
          "# every stop the horn sounds, the train rolls on (the rails and the hills go by), the next lamp\n"
          "# of the signal board turns from red to green, and one of them may get off. Seven placements win.",
    # The riders' root is at half size: the seat scale (0.8) and the first rider's later full scale
    # (1) are local scales under it.
    rider_scale=1.0, riders_root_scale=0.5, custom_scale=(0.8, 0.8), mats=False,
    seat_ghost_scale=0.4, dest_ghost_scales=[0.5, 0.4, 0.4, 0.4],
    riders=[
        dict(name="QMama", sprite="char/qmama", size=(320, 440), wait=(-6.5, 0.1), seat=0, dest="House",
             sounds=["QMama", "QMamaMolodci", "QMama"]),
        dict(name="QPapa", sprite="char/qpapa", size=(320, 440), wait=(-5.0, 0.1), seat=1, dest="Playground",
             sounds=["QPapa", "QPapaKtoTam", "QPapa"]),
        dict(name="Hollis", sprite="char/hollis", size=(280, 300), wait=(-3.6, -0.25), seat=2, dest="Shop",
             sounds=["Hollis", "ZdorovoVykMixShort", "Hollis"]),
        dict(name="Pernel", sprite="char/pernel", size=(300, 260), wait=(-2.25, -0.35), seat=3, dest="Pond",
             sounds=["Pernel", "VykVykMix", "Pernel"]),
    ],
    destinations=[("House", "ride/house", (1.0, 3.3)), ("Playground", "ride/playground", (3.0, 3.3)),
                  ("Shop", "ride/shop", (5.0, 3.3)), ("Pond", "ride/pond", (6.95, 3.3))],
    dest_scale=0.8, dest_drop=-0.75,
    vehicle=dict(name="Train", at=(0.3, -3.1), seat_z=3.5, wheel="ride/wheel", wheel_scale=0.65,
                 parts=[(f"Wagon{i}Back", "train/wagon_back", (x, WAGON_Y, 4)) for i, x in enumerate(WAGONS)]
                 + [(f"Wagon{i}", "train/wagon", (x, WAGON_Y, -1)) for i, x in enumerate(WAGONS)]
                 + [("Loco", "train/locomotive", (3.5, 0, -1)),
                    ("Smoke", "shared/fx_puff", (3.92, 1.45, -1.2), '"#FFFFFF00"')],
                 wheels=[(f"Wheel{k}", p) for k, p in enumerate(
                     [(x + dx, WAGON_Y - 0.64) for x in WAGONS for dx in (-0.9, 0.7)] + [(2.5, -1.0), (4.5, -1.0)])],
                 seats=[(x + dx, WAGON_Y + 0.95) for x in WAGONS for dx in (-0.82, 0.62)],
                 shadow=((0.7, -1.45), (6.2, 0.8))),
    hills=dict(sprite="ride/hills", y=0.9, width=12, copies=[-12, 0, 12, 24]),
    ground=dict(sprite="train/rails", y=-4.6, width=4, first=-14, count=14),
    # A little narrower than its picture, so its left end shows on a 4:3 screen too.
    scenery=[("Platform", "train/platform", (-4.45, -1.55, 4), (0.92, 1))],
    extra_objects=signal_board(),
    controller_extra=["        _lights:"] + [f"          - {{ ref: Signal/Post{k + 1}/{c} }}" for k in range(len(SIGNAL_X)) for c in ("Red", "Green")],
)


def rider_ghost(r, folder):
    return f"sprites/{folder}/{r['name'].lower()}_ghost"


def scene_yaml(sc):
    out = []
    w = out.append
    ctrl, model = sc["ctrl"], sc["model"]
    w(f"# {sc['blurb']}")
    w("# Written by tools/riding/make_riding_scenes.py; change the layout there.")
    w("objects:")
    scene_head(w, sc['background'], "sprites/" + sc.get('bg', sc['folder'] + '/bg'))
    # What rolls by, and the vehicle: all under the background animator, which moves the tiles,
    # bobs the vehicle and turns its wheels.
    w("  - name: Ride\n    components:")
    w(f"      Animator: {{ controller: {sc['animator']} }}")
    w("    children:")
    h = sc["hills"]
    w("      - name: Hills\n        transform: { position: [0, 0, 8] }\n        children:")
    for i, x in enumerate(h["copies"]):
        w(f"          - name: Hill{i}\n            transform: {{ position: {vec((x, h['y'], 0))} }}")
        w(f"            components:\n              SpriteRenderer: {{ sprite: sprites/{h['sprite']} }}")
    g = sc["ground"]
    w("      - name: Ground\n        transform: { position: [0, 0, 7] }\n        children:")
    for i in range(g["count"]):
        w(f"          - name: Tile{i}\n            transform: {{ position: {vec((g['first'] + g['width'] * i, g['y'], 0))} }}")
        w(f"            components:\n              SpriteRenderer: {{ sprite: sprites/{g['sprite']} }}")
    v = sc["vehicle"]
    w(f"      - name: {v['name']}\n        transform: {{ position: {vec((v['at'][0], v['at'][1], 0))} }}\n        children:")
    (sx, sy), (sw, sh) = v["shadow"]
    w(f"          - name: Shadow\n            transform: {{ position: {vec((sx, sy, 2.5))}, scale: {vec((sw, sh))} }}")
    w("            components:\n              SpriteRenderer: { sprite: sprites/shared/shadow_ellipse }")
    for pname, sprite, pos, *color in v["parts"]:
        w(f"          - name: {pname}\n            transform: {{ position: {vec(pos)} }}")
        tint = f", color: {color[0]}" if color else ""
        w(f"            components:\n              SpriteRenderer: {{ sprite: sprites/{sprite}{tint} }}")
    for wname, (wx, wy) in v.get("wheels", []):
        ws = f", scale: {f(v['wheel_scale'])}" if "wheel_scale" in v else ""
        w(f"          - name: {wname}\n            transform: {{ position: {vec((wx, wy, -1.1 if ws else 0.1))}{ws} }}")
        w(f"            components:\n              SpriteRenderer: {{ sprite: sprites/{v.get('wheel', 'ride/wheel')} }}")
    for i, r in enumerate(sc["riders"]):
        sx, sy = v["seats"][r["seat"]]
        seat_z = v.get("seat_z", 1)
        w(f"          - name: Seat{i}\n            transform: {{ position: {vec((sx, sy, seat_z))} }}\n            children:")
        gs = sc.get("seat_ghost_scale", sc["rider_scale"] * sc["riders_root_scale"])
        # In front of the seat back, behind the rider who takes the seat.
        w(f"              - name: Ghost\n                transform: {{ position: [0, 0, -0.3], scale: {f(gs)} }}")
        w(f"                components:\n                  SpriteRenderer: {{ sprite: {rider_ghost(r, sc['folder'])} }}")
    for extra in v.get("extra", []):
        out.extend(extra)
    w("")
    w("  - name: Scenery\n    transform: { position: [0, 0, 0] }\n    children:")
    for r in sc["riders"] if sc.get("mats", True) else []:
        x, y = r["wait"]
        w(f"      - name: Mat{r['name']}\n        transform: {{ position: {vec((x, y - r['size'][1] / 200 * sc['rider_scale'] * sc['riders_root_scale'] + 0.05, 5))}, scale: 0.6 }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/shared/waiting_spot }")
    for name, sprite, pos, *scale in sc["scenery"]:
        sc_txt = f", scale: {vec(scale[0])}" if scale else ""
        w(f"      - name: {name}\n        transform: {{ position: {vec(pos)}{sc_txt} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{sprite} }}")
    ds = f", scale: {f(sc['dest_scale'])}" if "dest_scale" in sc else ""
    for name, sprite, (x, y) in sc["destinations"]:
        w(f"      - name: {name}\n        transform: {{ position: {vec((x, y, 3))}{ds} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{sprite} }}")
    for extra in sc.get("extra_scenery", []):
        out.extend(extra)
    w("")
    # The markers: where each rider waits, and the spot in front of each destination.
    w("  - name: Roadside\n    children:")
    for r in sc["riders"]:
        w(f"      - name: Wait{r['name']}\n        transform: {{ position: {vec((r['wait'][0], r['wait'][1], 0))} }}")
    w("")
    w("  - name: Destinations\n    children:")
    ghost_scale = sc.get("dest_ghost_scale", sc["rider_scale"] * sc["riders_root_scale"])
    for i, r in enumerate(sc["riders"]):
        if "dest_ghost_scales" in sc:
            ghost_scale = sc["dest_ghost_scales"][i]
        _, _, (x, y) = next(d for d in sc["destinations"] if d[0] == r["dest"])
        w(f"      - name: {r['dest']}\n        transform: {{ position: {vec((x, y + sc['dest_drop'], 1))} }}\n        children:")
        w(f"          - name: Ghost\n            transform: {{ position: [0, 0, 0.3], scale: {f(ghost_scale)} }}")
        w(f"            components:\n              SpriteRenderer: {{ sprite: {rider_ghost(r, sc['folder'])} }}")
    w("")
    out.extend(sc.get("extra_objects", []))
    w("  - name: Controller\n    components:")
    w(f"      {ctrl}:")
    w(f"        mode: {sc['mode']}\n        winScoreFromGame: {sc['win']}\n        winWindow: {{ ref: WinWindow }}")
    w(f"        _bg: {{ ref: \"Ride#Animator\" }}")
    w(f"        {sc['array']}:")
    for r in sc["riders"]:
        w(f"          - {{ ref: \"Riders/{r['name']}#{model}\" }}")
    for line in sc.get("controller_extra", []):
        w(line)
    w("        _bounds: [0.9, 0.9]\n        _scaleFromObject: [1, 1]")
    w("")
    w(f"  - name: Riders\n    transform: {{ scale: {f(sc['riders_root_scale'])} }}\n    children:")
    for i, r in enumerate(sc["riders"]):
        path = f"Riders/{r['name']}"
        x, y = r["wait"]
        tw, th = r["size"]
        rs = sc["riders_root_scale"]
        w(f"      - name: {r['name']}\n        transform: {{ position: {vec((x / rs, y / rs, 0))}, scale: {f(sc['rider_scale'])} }}")
        w("        components:")
        w(f"          CircleCollider2D: {{ radius: {f(0.4 * max(tw, th) / 100)} }}")
        w(f"          {model}:")
        w(f"            controller: {{ ref: \"Controller#{ctrl}\" }}")
        w(f"            collider: {{ ref: \"{path}#CircleCollider2D\" }}")
        w("            defaultParent: { ref: Riders }")
        w(f"            shadow: {{ ref: {path}/Shadow }}")
        w(f"            visual: {{ ref: {path}/Visual }}")
        if sc.get("custom_scale"):
            w(f"            customScale: {vec(sc['custom_scale'])}")
        w(f"            customZPosition: {f(PLACED_Z)}\n            parentNumber: {i}")
        w(f"            startPosition: {{ ref: Roadside/Wait{r['name']} }}")
        w(f"            placePosition: {{ ref: Ride/{v['name']}/Seat{i} }}")
        w(f"            finalPosition: {{ ref: Destinations/{r['dest']} }}")
        w(f"            sounds: [{', '.join(r['sounds'])}]")
        w("        children:")
        w(f"          - name: Shadow\n            transform: {{ position: {vec((0, -th / 200 + 0.1, 0.05))}, scale: {f(round(tw / 200, 2))} }}")
        w("            components:\n              SpriteRenderer: { sprite: sprites/shared/shadow_ellipse }")
        w(f"          - name: Visual\n            components:\n              SpriteRenderer: {{ sprite: sprites/{r['sprite']} }}")
    w("")
    scene_tail(w)
    return "\n".join(out) + "\n"


SCENES = [CAR, TRAIN]


def main():
    for sc in SCENES:
        if sc is None:
            continue
        with open(os.path.join(CONTENT, "scenes", sc["name"] + ".yaml"), "w") as fh:
            fh.write(scene_yaml(sc))
        for r in sc["riders"]:
            with open(os.path.join(CONTENT, "sprites", r["sprite"] + ".svg")) as fh:
                text = fh.read()
            with open(os.path.join(CONTENT, rider_ghost(r, sc["folder"]) + ".svg"), "w") as fh:
                fh.write(ghost(text))
        print("wrote", sc["name"])


if __name__ == "__main__":
    main()

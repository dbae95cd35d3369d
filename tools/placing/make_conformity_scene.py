#!/usr/bin/env python3
"""Writes the scene of the matching game (content/scenes/Conformity.yaml) and the ghost pictures of
the things the animals would like (content/sprites/<folder>/<thing>_ghost.svg).

Each task is a row: an animal in the first slot (never draggable) and two things, exactly one of
which the animal would like. All pictures wait off-screen to the right until their task slides in.
The fitting thing must reach the animal's mouth; a thought bubble over the animal shows it faintly.

Run it from anywhere after changing a task:  python3 tools/placing/make_conformity_scene.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from make_placing_scenes import ghost, sprite_file, sprite_ref  # noqa: E402
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402

WIN = 4
# The row: the animal's slot, then the things' slots; every picture returns to its own slot.
SLOTS = [(-4.0, 0.3), (2.0, -3.0), (5.5, -3.0)]
WAIT_X = 16.0
BOUNDS = (1.0, 1.0)
PLACED_Z = -0.5


def animal(name, sprite, size, mouth, scale):
    """An animal: its picture's size in px, its mouth in the picture's px, and its shown scale."""
    return dict(name=name, sprite=sprite, size=size, mouth=mouth, scale=scale)


def item(name, sprite, size, fits=False):
    return dict(name=name, sprite=sprite, size=size, fits=fits, scale=1.15)


TASKS = [
    ("DogTask", animal("Dog", "char/dusto", (300, 300), (150, 170), 1.05),
     [item("Bone", "conformity/bone", (190, 110), fits=True), item("Fish", "conformity/fish", (190, 120))]),
    ("KittenTask", animal("Kitten", "char/lumella", (300, 340), (150, 178), 1.0),
     [item("Carrot", "cooking/carrot", (170, 120)), item("Fish", "conformity/fish", (190, 120), fits=True)]),
    ("BunnyTask", animal("Bunny", "conformity/bunny", (300, 320), (150, 206), 1.05),
     [item("Carrot", "cooking/carrot", (170, 120), fits=True), item("Bone", "conformity/bone", (190, 110))]),
    ("MonkeyTask", animal("Monkey", "conformity/monkey", (300, 320), (150, 214), 1.05),
     [item("Acorn", "conformity/acorn", (130, 160)), item("Banana", "cooking/banana", (170, 120), fits=True)]),
    ("SquirrelTask", animal("Squirrel", "conformity/squirrel", (300, 320), (140, 206), 1.05),
     [item("Acorn", "conformity/acorn", (130, 160), fits=True), item("Banana", "cooking/banana", (170, 120))]),
]


def picture(w, task, k, pic, mouth_ref):
    """One picture of a task: the drag model with the matching game's fields, waiting off-screen."""
    path = f"Tasks/{task}/{pic['name']}"
    is_animal = k == 0
    tw, th = pic["size"]
    scale = pic.get("scale", 1.0)
    radius = max(0.6, round(0.42 * max(tw, th) / 100, 2))
    x, y = SLOTS[k]
    w(f"      - name: {pic['name']}\n        template: templates/drag_model")
    w(f"        transform: {{ position: {vec((WAIT_X, y, 0))}, scale: {f(scale)} }}")
    w("        components:")
    w(f"          CircleCollider2D: {{ radius: {f(radius)}{', enabled: false' if is_animal else ''} }}")
    w("          ConformityModel:")
    w("            controller: { ref: \"Controller#ConformityController\" }")
    w(f"            collider: {{ ref: \"{path}#CircleCollider2D\" }}")
    w(f"            defaultParent: {{ ref: Tasks/{task} }}")
    w(f"            animator: {{ ref: \"{path}/Visual#Animator\" }}")
    w(f"            currentSprite: {{ ref: \"{path}/Visual#SpriteRenderer\" }}")
    w(f"            shadow: {{ ref: {path}/{'Visual/Ground' if is_animal else 'Shadow'} }}")
    w(f"            customZPosition: {f(PLACED_Z)}\n            parentNumber: {k}")
    w(f"            customPlace: {{ ref: {mouth_ref} }}")
    w(f"            correctItem: {'true' if pic.get('fits') else 'false'}")
    if is_animal:
        mx, my = pic["mouth"]
        w("        children:")
        w(f"          - name: Mouth\n            transform: {{ position: {vec(((mx - tw / 2) / 100, (th / 2 - my) / 100, 0))} }}")
    w("        overrides:")
    shadow_w = max(0.5, round(0.9 * tw / 200, 2))
    shadow_y = -th / 200 + 0.08
    if is_animal:
        # The animal stays in its slot once it has shrunk away, so its shadow lives on "Visual"
        # (a little behind the picture) and goes with it.
        w("          Shadow: { active: false }")
    else:
        w(f"          Shadow: {{ transform: {{ position: {vec((0, shadow_y, 0))}, scale: [{f(shadow_w)}, {f(shadow_w)}] }} }}")
    if not is_animal:
        w(f"          Visual: {{ components: {{ SpriteRenderer: {{ sprite: {sprite_ref('', pic['sprite'])} }} }} }}")
        return
    wanted = pic["wants"]
    w("          Visual:")
    w(f"            components: {{ SpriteRenderer: {{ sprite: {sprite_ref('', pic['sprite'])} }}, Animator: {{ controller: animators/ConformityAnimalAC }} }}")
    # The thought bubble with the faint thing the animal would like: on "Visual", so it goes away
    # with the animal. Up and to the right of the head, towards the waiting things.
    bx, by = tw / 200 + 0.55, th / 200 + 0.1
    w("            children:")
    w(f"              - name: Ground\n                transform: {{ position: {vec((0, shadow_y, 0.05))}, scale: [{f(shadow_w)}, {f(shadow_w)}] }}")
    w("                components: { SpriteRenderer: { sprite: sprites/shared/shadow_ellipse } }")
    w(f"              - name: Wish\n                transform: {{ position: {vec((bx, by, -0.1))}, scale: 1.25 }}")
    w("                components: { SpriteRenderer: { sprite: sprites/conformity/bubble } }")
    w("                children:")
    w(f"                  - name: Thing\n                    transform: {{ position: [0.05, 0.1, -0.05], scale: 0.7 }}")
    w(f"                    components: {{ SpriteRenderer: {{ sprite: {sprite_ref('', wanted)}_ghost }} }}")


def scene_yaml():
    out = []
    w = out.append
    w("# Conformity: a meadow. Each task slides a row in: an animal on the left and two things on the")
    w("# stepping stones; the child feeds the animal the thing it would like (the dog the bone, the")
    w(f"# bunny the carrot). {WIN} fed animals of the five win.")
    w("# Written by tools/placing/make_conformity_scene.py; change the tasks there.")
    w("objects:")
    scene_head(w, "#B8E6A0", "sprites/conformity/bg")
    w("  - name: Row\n    children:")
    for k, (x, y) in enumerate(SLOTS):
        w(f"      - name: Slot{k}\n        transform: {{ position: {vec((x, y, 0))} }}")
    w("")
    w("  - name: Controller\n    components:\n      ConformityController:")
    w(f"        mode: conformity\n        winScoreFromGame: {WIN}\n        winWindow: {{ ref: WinWindow }}")
    w("        _targetPositions:")
    for k in range(len(SLOTS)):
        w(f"          - {{ ref: Row/Slot{k} }}")
    w(f"        _bounds: [{f(BOUNDS[0])}, {f(BOUNDS[1])}]\n        _scaleFromObject: [1, 1]")
    w("        _particleForModel: templates/fx/hearts\n        _customScaleParticle: [0.7, 0.7]\n        _zPositionMultipleForParticle: -8")
    w("        _parentses:")
    for task, _, _ in TASKS:
        w(f"          - {{ ref: \"Tasks/{task}#ConformityParent\" }}")
    w("")
    w("  - name: Tasks\n    children:")
    for task, an, things in TASKS:
        pics = [dict(an, wants=next(t["sprite"] for t in things if t["fits"]))] + things
        # Tasks stand at the origin, so their pictures' positions are world positions.
        w(f"      - name: {task}\n        components:\n          ConformityParent:\n            models:")
        for p in pics:
            w(f"              - {{ ref: \"Tasks/{task}/{p['name']}#ConformityModel\" }}")
        w("        children:")
        sub = []
        for k, p in enumerate(pics):
            picture(sub.append, task, k, p, f"Tasks/{task}/{an['name']}/Mouth")
        out.extend("    " + line.replace("\n", "\n    ") for line in sub)
    w("")
    scene_tail(w)
    return "\n".join(out) + "\n"


def main():
    with open(os.path.join(CONTENT, "scenes", "Conformity.yaml"), "w") as fh:
        fh.write(scene_yaml())
    for sprite in sorted({t["sprite"] for _, _, things in TASKS for t in things if t["fits"]}):
        src = sprite_file("", sprite)
        with open(src) as fh:
            text = fh.read()
        with open(src[:-len(".svg")] + "_ghost.svg", "w") as fh:
            fh.write(ghost(text))
    print("wrote Conformity")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the scenes of the two games that open each task with a staged presentation, one object
every 0.55 s: the cake (content/scenes/Cake.yaml, with the layers' place outlines
content/sprites/cake/<layer>_ghost.svg) and the sizes game (content/scenes/Sizes.yaml).

Run it from anywhere after changing a layout:  python3 tools/staged/make_staged_scenes.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
sys.path.insert(0, os.path.join(HERE, "..", "placing"))
from make_placing_scenes import ghost  # noqa: E402
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402


def skeleton(name, background, bg_sprite, blurb):
    out = [f"# {blurb}", "# Written by tools/staged/make_staged_scenes.py; change the layout there.", "objects:"]
    w = out.append
    scene_head(w, background, "sprites/" + bg_sprite)
    return out


def ending():
    out = []
    scene_tail(out.append)
    return out


# ---------------------------------------------------------------------------------------------
# Sizes: five boxes on the shelf, smallest to largest; three sets of one drawing at five sizes.

SIZE_SCALES = [0.5, 0.65, 0.8, 0.95, 1.1]
BOX_X = [-6, -3, 0, 3, 6]
SHELF_Y = 0.4
ROW_Y = -3.6
# Where the pieces pop up, before they slide into the row.
CLUSTER = [(-3.4, -1.2), (-1.7, -0.8), (0, -1.3), (1.7, -0.8), (3.4, -1.2)]
# Each set lists its pieces in a mixed order, so the row they slide into is mixed too: the size
# rank (0 smallest … 4 largest) of the piece at each index.
SETS = [("Bears", "bear", [2, 0, 4, 1, 3]), ("Balls", "ball", [1, 4, 0, 3, 2]), ("Boats", "boat", [3, 1, 2, 0, 4])]


def box_centre_y(s):
    return SHELF_Y + 0.86 * s  # the box's bottom edge stands on the shelf


def sizes_yaml():
    out = skeleton("Sizes", "#FFF3D6", "sizes/bg",
                   "Sizes: five open boxes on a shelf, from the smallest to the largest. One drawing pops up at\n"
                   "# five sizes, piece by piece, and slides into a row on the floor; the child puts each piece\n"
                   "# into the box of its size. Every five pieces a new drawing comes; ten pieces win.")
    w = out.append
    w("  - name: Boxes\n    children:")
    for r, (x, s) in enumerate(zip(BOX_X, SIZE_SCALES)):
        y = box_centre_y(s)
        w(f"      - name: Back{r}\n        transform: {{ position: {vec((x, y, 2))}, scale: {f(s)} }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/sizes/box_back }")
        w(f"      - name: Front{r}\n        transform: {{ position: {vec((x, y, -1))}, scale: {f(s)} }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/sizes/box }")
    w("")
    # The place of each size: where a piece sits in its box, between the box's back and front.
    w("  - name: Places\n    children:")
    for r, (x, s) in enumerate(zip(BOX_X, SIZE_SCALES)):
        w(f"      - name: Size{r}\n        transform: {{ position: {vec((x, box_centre_y(s) + 0.55 * s, 1))} }}")
    w("")
    w("  - name: Row\n    children:")
    for i, x in enumerate(BOX_X):
        w(f"      - name: Slot{i}\n        transform: {{ position: {vec((x, ROW_Y, 0))} }}")
    w("  - name: Starts\n    children:")
    for i, x in enumerate(BOX_X):
        w(f"      - name: Start{i}\n        transform: {{ position: {vec((x, ROW_Y, 0))} }}")
    w("")
    w("  - name: Controller\n    components:\n      SizeController:")
    w("        mode: sizes\n        winScoreFromGame: 10\n        winWindow: { ref: WinWindow }")
    w("        _parentses:")
    for name, _, _ in SETS:
        w(f"          - {{ ref: \"Sets/{name}#SizeParent\" }}")
    w("        _startPositions:")
    for i in range(5):
        w(f"          - {{ ref: Starts/Start{i} }}")
    w("        _targetPositions:")
    for i in range(5):
        w(f"          - {{ ref: Row/Slot{i} }}")
    w("        _bounds: [0.7, 0.8]\n        _scaleFromObject: [1, 1]")
    w("        _particleForModel: templates/fx/star\n        _customScaleParticle: [0, 0]\n        _zPositionMultipleForParticle: -8")
    w("")
    w("  - name: Sets\n    children:")
    for name, sprite, ranks in SETS:
        w(f"      - name: {name}\n        components:\n          SizeParent:\n            models:")
        for i in range(5):
            w(f"              - {{ ref: \"Sets/{name}/Piece{i}#SizeModel\" }}")
        w("        children:")
        for i, rank in enumerate(ranks):
            path = f"Sets/{name}/Piece{i}"
            s = SIZE_SCALES[rank]
            cx, cy = CLUSTER[i]
            # Hidden until the set pops up: a transparent picture and no collider.
            w(f"          - name: Piece{i}\n            transform: {{ position: {vec((cx, cy, 0))}, scale: {f(s)} }}")
            w("            components:")
            w("              CircleCollider2D: { radius: 0.95, enabled: false }")
            w("              SizeModel:")
            w("                controller: { ref: \"Controller#SizeController\" }")
            w(f"                collider: {{ ref: \"{path}#CircleCollider2D\" }}")
            w(f"                defaultParent: {{ ref: Sets/{name} }}")
            w(f"                animator: {{ ref: \"{path}/Visual#Animator\" }}")
            w(f"                currentSprite: {{ ref: \"{path}/Visual#SpriteRenderer\" }}")
            w(f"                customPlace: {{ ref: Places/Size{rank} }}")
            w(f"                customZPosition: -0.5\n                parentNumber: {i}")
            w("            children:")
            w("              - name: Visual\n                components:")
            w(f"                  SpriteRenderer: {{ sprite: sprites/sizes/{sprite}, color: \"#FFFFFF00\" }}")
            w("                  Animator: { controller: animators/SizesModelAC }")
    w("")
    out.extend(ending())
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------------------------------------
# Cake: the whole cake on its stand at the left, three waiting mats in a column at the right.

CAKE_X = -2.5
STAND_Y = -1.9
MATS = [(4.5, 2.4), (4.5, -0.6), (4.5, -3.6)]
# Every layer in presentation order (top first): its picture, its centre on the cake (x from the
# cake's middle), the box it is picked up by, its z shift in front of the places (upper layers in
# front of lower ones), and its group (None for the two bottom layers that fly to their mats at
# once; their ParentNumber picks the mat).
LAYERS = [
    ("Candle", "candle", (-0.5, 2.32), (0.9, 1.4), -0.8, 2),
    ("Cherry", "cherry", (0.7, 2.15), (1.0, 1.1), -0.7, 1),
    ("Icing", "icing", (0, 1.46), (3.4, 1.0), -0.6, 0),
    ("TopSponge", "top_sponge", (0, 1.26), (3.2, 0.9), -0.5, 2),
    ("Jam", "jam", (0, 0.74), (3.2, 1.0), -0.4, 1),
    ("MiddleSponge", "middle_sponge", (0, 0.28), (3.2, 0.9), -0.3, 0),
    ("Cream", "cream", (0, -0.3), (3.2, 1.0), -0.2, None),
    ("BottomSponge", "bottom_sponge", (0, -0.84), (3.2, 0.9), -0.1, None),
]
FLYING_PN = {"Cream": 0, "BottomSponge": 1}
GROUPS = ["Tops", "Fruit", "Crowns"]


def cake_yaml():
    out = skeleton("Cake", "#E2F6EF", "cake/bg",
                   "Cake: the whole cake stands on its stand. Then it comes apart layer by layer, one every\n"
                   "# 0.55 s: the six upper layers vanish, the cream and the bottom sponge fly to their mats. The\n"
                   "# child builds the cake again, each layer onto its place (its outline shows while the layer is\n"
                   "# held); rounds of three layers follow. The game starts at one point; nine win.")
    w = out.append
    w("  - name: Scenery\n    children:")
    w(f"      - name: Stand\n        transform: {{ position: {vec((CAKE_X, STAND_Y, 3))} }}")
    w("        components:\n          SpriteRenderer: { sprite: sprites/cake/stand }")
    for i, (x, y) in enumerate(MATS):
        w(f"      - name: Mat{i}\n        transform: {{ position: {vec((x, y - 0.35, 5))}, scale: [2.2, 1.2] }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/shared/waiting_spot }")
    w("")
    w("  - name: Spots\n    children:")
    for i, (x, y) in enumerate(MATS):
        w(f"      - name: Spot{i}\n        transform: {{ position: {vec((x, y, 0))} }}")
    w("")
    # The places on the cake: each layer's outline, shown only while that layer is held.
    w(f"  - name: CakeRoot\n    transform: {{ position: {vec((CAKE_X, 0, 1))} }}\n    children:")
    for name, sprite, (x, y), _, _, _ in LAYERS:
        w(f"      - name: {name}\n        transform: {{ position: {vec((x, y, 0))} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/cake/{sprite}_ghost, enabled: false }}")
    w("")
    w("  - name: Controller\n    components:\n      CakeController:")
    w("        mode: cake\n        winScoreFromGame: 9\n        winWindow: { ref: WinWindow }")
    w("        _models:")
    for name, _, _, _, _, group in LAYERS:
        w(f"          - {{ ref: \"{layer_path(name, group)}#CakeModel\" }}")
    w("        _startPositions:")
    for i in range(3):
        w(f"          - {{ ref: Spots/Spot{i} }}")
    w("        _targetPositions: [{ ref: CakeRoot }, { ref: CakeRoot }, { ref: CakeRoot }]")
    w("        parents:")
    for g in GROUPS:
        w(f"          - {{ ref: Groups/{g} }}")
    w("        _bounds: [0.9, 0.7]\n        _scaleFromObject: [1, 1]")
    w("        _particleForModel: templates/fx/star\n        _customScaleParticle: [1, 1]\n        _zPositionMultipleForParticle: -8")
    w("")
    # The bottom layers wait under a static root; the others under their groups, which start on
    # their mats and which the rounds' shuffles move about.
    w("  - name: Layers\n    children:")
    for layer in LAYERS:
        if layer[5] is None:
            out.extend(layer_yaml(layer, "Layers", (0, 0), 6))
    w("")
    w("  - name: Groups\n    children:")
    for gi, g in enumerate(GROUPS):
        mx, my = MATS[gi]
        members = [l for l in LAYERS if l[5] == gi]
        w(f"      - name: {g}\n        transform: {{ position: {vec((mx, my, 0))} }}\n        components:\n          CakeParent:\n            models:")
        # A round shows the last layer of each list: the lower layer first.
        for l in members:
            w(f"              - {{ ref: \"Groups/{g}/{l[0]}#CakeModel\" }}")
        w("        children:")
        for l in members:
            out.extend(layer_yaml(l, f"Groups/{g}", (mx, my), 10))
    w("")
    out.extend(ending())
    return "\n".join(out) + "\n"


def layer_path(name, group):
    return f"Layers/{name}" if group is None else f"Groups/{GROUPS[group]}/{name}"


def layer_yaml(layer, parent, origin, indent):
    name, sprite, (x, y), (bw, bh), z, group = layer
    pad = " " * indent
    path = f"{parent}/{name}"
    pn = FLYING_PN[name] if group is None else group
    # It starts in its place on the whole cake, collider and animator off until it has left.
    ox, oy = origin
    out = [f"{pad}- name: {name}\n{pad}  transform: {{ position: {vec((CAKE_X + x - ox, y - oy, 1 + z))} }}",
           f"{pad}  components:",
           f"{pad}    BoxCollider2D: {{ size: {vec((bw, bh))}, enabled: false }}",
           f"{pad}    CakeModel:",
           f"{pad}      controller: {{ ref: \"Controller#CakeController\" }}",
           f"{pad}      collider: {{ ref: \"{path}#BoxCollider2D\" }}",
           f"{pad}      defaultParent: {{ ref: {parent} }}",
           f"{pad}      animator: {{ ref: \"{path}/Visual#Animator\" }}",
           f"{pad}      currentSprite: {{ ref: \"{path}/Visual#SpriteRenderer\" }}",
           f"{pad}      customPlace: {{ ref: \"CakeRoot/{name}#SpriteRenderer\" }}",
           f"{pad}      customScale: [1, 1]\n{pad}      customZPosition: {f(z)}\n{pad}      parentNumber: {pn}",
           f"{pad}  children:",
           f"{pad}    - name: Visual\n{pad}      components:",
           f"{pad}        SpriteRenderer: {{ sprite: sprites/cake/{sprite} }}",
           f"{pad}        Animator: {{ controller: animators/DragModelAC, enabled: false }}"]
    return out


def main():
    with open(os.path.join(CONTENT, "scenes", "Sizes.yaml"), "w") as fh:
        fh.write(sizes_yaml())
    print("wrote Sizes")
    with open(os.path.join(CONTENT, "scenes", "Cake.yaml"), "w") as fh:
        fh.write(cake_yaml())
    for _, sprite, _, _, _, _ in LAYERS:
        with open(os.path.join(CONTENT, "sprites", "cake", sprite + ".svg")) as fh:
            text = fh.read()
        with open(os.path.join(CONTENT, "sprites", "cake", sprite + "_ghost.svg"), "w") as fh:
            fh.write(ghost(text))
    print("wrote Cake")


if __name__ == "__main__":
    main()

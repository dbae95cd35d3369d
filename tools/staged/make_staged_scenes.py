#!/usr/bin/env python3
"""Writes the scenes of the two games that open each task with a staged presentation, one object
every 0.55 s: the cake (content/scenes/Cake.yaml, with the layers' place outlines
content/sprites/cake/<layer>_ghost.svg) and the sizes game (content/scenes/Sizes.yaml).

Run it from anywhere after changing a layout:  python3 tools/staged/make_staged_scenes.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "content"))
sys.path.insert(0, os.path.join(HERE, "..", "placing"))
from make_placing_scenes import ghost, f, vec  # noqa: E402


def skeleton(name, background, bg_sprite, blurb):
    out = [f"# {blurb}", "# Written by tools/staged/make_staged_scenes.py; change the layout there.", "objects:"]
    w = out.append
    w("  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -30] }\n    components:")
    w(f"      Camera: {{ orthographicSize: 6, farClip: 100, backgroundColor: \"{background}\" }}")
    w("")
    w("  - name: Background\n    transform: { position: [0, 0, 10] }\n    components:")
    w(f"      SpriteRenderer: {{ sprite: sprites/{bg_sprite} }}")
    w("")
    w("  - name: CameraManager\n    components:\n      CameraManager:")
    w("        _cameraBounds: { ref: \"Background#SpriteRenderer\" }\n        _alligning: Center")
    w("        _camera: [{ ref: \"Main Camera#Camera\" }]")
    w("")
    w("  - name: SoundSystem\n    template: templates/audio/sound_system")
    w("")
    w("  - name: Music\n    components:\n      GameSceneMusicManager: { playList: Gameplay }")
    w("")
    return out


def ending():
    return ["  - name: WinWindow\n    template: templates/win_window\n    active: false", "",
            "  - name: BackCanvas\n    template: templates/back_button\n    overrides:\n      BackButton:\n        components:",
            "          BackButton: { _winWindow: { ref: \"WinWindow#WinWindowController\" } }"]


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


def main():
    with open(os.path.join(CONTENT, "scenes", "Sizes.yaml"), "w") as fh:
        fh.write(sizes_yaml())
    print("wrote Sizes")


if __name__ == "__main__":
    main()

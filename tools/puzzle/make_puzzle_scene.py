#!/usr/bin/env python3
"""Writes content/scenes/Puzzle.yaml: four pictures on a wooden board of nine tiles.

The tiles sit on a tray scaled by TRAY_SCALE under the animated board, so their pictures stay 2 × 2
units of art while the board fills more of the screen. Each tile's tap area fills its whole cell
when the tile is turned and shrunk, so a tap in a gap still turns the nearest tile: the puzzle is
the game a toddler wins by tapping anywhere. Run it after changing the board:
python3 tools/puzzle/make_puzzle_scene.py   (and tools/puzzle/cut_tiles.py for the pictures)
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from scene_writing import scene_head, scene_tail  # noqa: E402
from cut_tiles import BOARD_CENTRE_Y, NAMES, TRAY_SCALE

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Puzzle.yaml")

SOUNDS = ["train_horn", "SmallFish", "River", "Piramid"]
WIN_SCORE = 16
SCRAMBLED = 0.75                       # the controller's scale of a turned tile
TAP_SIZE = round(2 / SCRAMBLED, 3)     # local: a turned tile's tap area is its whole 2-unit cell


def main():
    o = []
    w = o.append
    w("""# Puzzle: a picture on a wooden board, cut into nine tiles. The outer eight turn away; each tap turns
# a tile a quarter clockwise, and an upright tile locks. Two whole pictures win.
# Written by tools/puzzle/make_puzzle_scene.py.
objects:""")
    scene_head(w, "#FFEBD0", "sprites/puzzle/bg")
    w("""  - name: Controller
    components:
      PuzzleController:
        mode: puzzle""")
    w(f"        winScoreFromGame: {WIN_SCORE}")
    w("""        winWindow: { ref: WinWindow }
        customScale: [1, 1]
        _particleForPieces: templates/fx/sparkle
        _particleForSolid: templates/fx/confetti_fountain
        _puzzleAnim: { ref: "Board#Animator" }
        _puzzleSolidParent: { ref: Board/Tray/Solid }
        _centralPiece: { ref: "Board/Tray/Tile4#PuzzleModel" }
        _puzzles:""")
    for n in NAMES:
        w(f'          - {{ ref: "Pictures/{n.capitalize()}#Puzzle" }}')
    w("        _puzzleTemplates:")
    for n in NAMES:
        w(f"          - templates/puzzle/{n}")
    w("        _pieces:")
    for i in range(9):
        w(f'          - {{ ref: "Board/Tray/Tile{i}#PuzzleModel" }}')
    w("")
    w("  # Each picture's tiles, row by row from the top left (tools/puzzle/cut_tiles.py cuts them).")
    w("  - name: Pictures")
    w("    children:")
    for n, s in zip(NAMES, SOUNDS):
        w(f"      - name: {n.capitalize()}")
        w("        components:")
        w("          Puzzle:")
        w(f"            sound: {s}")
        w("            allSprites:")
        for i in range(9):
            w(f"              - sprites/puzzle/tiles/{n}_{i}")
    w("")
    w("  # The board's animator pops it in and out; the tiles are upright at the start, their taps off")
    w("  # until the picture has been shown and turned.")
    w("  - name: Board")
    w(f"    transform: {{ position: [0, {BOARD_CENTRE_Y}, 0] }}")
    w("    components:")
    w("      Animator: { controller: animators/PuzzleBoardAC }")
    w("    children:")
    w("      - name: Tray")
    w(f"        transform: {{ scale: {TRAY_SCALE} }}")
    w("        children:")
    w("          - name: Frame")
    w("            transform: { position: [0, 0, 0.5] }")
    w("            components:")
    w("              SpriteRenderer: { sprite: sprites/puzzle/board }")
    for i in range(9):
        x, y = (i % 3 - 1) * 2, (1 - i // 3) * 2
        w(f"          - name: Tile{i}")
        w(f"            transform: {{ position: [{x}, {y}, 0] }}")
        w("            components:")
        w(f"              SpriteRenderer: {{ sprite: sprites/puzzle/tiles/{NAMES[0]}_{i} }}")
        w(f"              BoxCollider2D: {{ size: [{TAP_SIZE}, {TAP_SIZE}], enabled: false }}")
        w("              PuzzleModel:")
        w('                controller: { ref: "Controller#PuzzleController" }')
        w(f'                collider: {{ ref: "Board/Tray/Tile{i}#BoxCollider2D" }}')
        w(f'                spriteRenderer: {{ ref: "Board/Tray/Tile{i}#SpriteRenderer" }}')
    w("          - name: Solid")
    w("            transform: { position: [0, 0, -0.2] }")
    w("")
    scene_tail(w)
    with open(OUT, "w") as f:
        f.write("\n".join(o) + "\n")


if __name__ == "__main__":
    main()

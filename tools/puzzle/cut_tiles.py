#!/usr/bin/env python3
"""Cuts each puzzle picture into its nine tiles and writes its finished-picture template.

A picture is content/sprites/puzzle/<name>.svg, 600 × 600 px (6 × 6 units, the board). Tile i
(row by row from the top left) is the same drawing seen through a 200 × 200 view box at its ninth,
so the tiles' seams line up exactly when the picture is solved. The finished picture
(content/templates/puzzle/<name>.yaml) is the nine tile sprites at the tiles' own places on the
board: when it replaces the solved tiles it draws the very same pixels, and nothing jumps.
Run it after changing a picture:  python3 tools/puzzle/cut_tiles.py
"""
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")
PICTURES = os.path.join(CONTENT, "sprites", "puzzle")
TILES = os.path.join(PICTURES, "tiles")
TEMPLATES = os.path.join(CONTENT, "templates", "puzzle")

NAMES = ["train", "fish", "boat", "pyramid"]
SIDE = 600
TILE = SIDE // 3
UNIT = 100                 # px per world unit
BOARD_CENTRE_Y = -0.5      # the board's centre in the scene
TRAY_SCALE = 1.2           # the tray under the board that holds the tiles (make_puzzle_scene.py)
SOLID_Z = -0.2             # in front of the tiles it replaces

ROOT = re.compile(r"<svg\b[^>]*>", re.S)


def tile_position(i):
    """A tile's centre relative to the tray's centre, in the tray's units (y up)."""
    col, row = i % 3, i // 3
    return (col - 1) * TILE / UNIT, (1 - row) * TILE / UNIT


def cut(name):
    with open(os.path.join(PICTURES, name + ".svg")) as f:
        svg = f.read()
    root = ROOT.search(svg)
    if not root or f'viewBox="0 0 {SIDE} {SIDE}"' not in root.group(0):
        raise SystemExit(f"{name}.svg must be a {SIDE} x {SIDE} picture")
    body = svg[root.end():svg.rindex("</svg>")]
    body = re.sub(r"\s*<!--.*?-->", "", body, flags=re.S)
    for i in range(9):
        x, y = (i % 3) * TILE, (i // 3) * TILE
        sprite = f"{name}_{i}"
        # Ids start with the sprite's own name, so tiles never share one.
        tile_body = body.replace(f'id="{name}_', f'id="{sprite}_').replace(f"url(#{name}_", f"url(#{sprite}_")
        with open(os.path.join(TILES, sprite + ".svg"), "w") as f:
            f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{TILE}" height="{TILE}" viewBox="{x} {y} {TILE} {TILE}">\n')
            f.write(f"  <!-- Tile {i} of puzzle/{name}, cut by tools/puzzle/cut_tiles.py; edit the picture, not this file. -->\n")
            f.write(f'  <defs><clipPath id="{sprite}_cut"><rect x="{x}" y="{y}" width="{TILE}" height="{TILE}"/></clipPath></defs>\n')
            f.write(f'  <g clip-path="url(#{sprite}_cut)">{tile_body}</g>\n</svg>\n')

    lines = [
        f"# The finished {name} picture: its nine tiles where the board shows them, so that it replaces",
        "# the solved tiles without a visible change. Written by tools/puzzle/cut_tiles.py.",
        f"name: {name.capitalize()}Solid",
        # Copied under the tray keeping its world placement, so it carries the tray's scale.
        f"transform: {{ position: [0, {BOARD_CENTRE_Y}, {SOLID_Z}], scale: {TRAY_SCALE} }}",
        "children:",
    ]
    for i in range(9):
        tx, ty = tile_position(i)
        lines += [
            f"  - name: Tile{i}",
            f"    transform: {{ position: [{tx:g}, {ty:g}, 0] }}",
            "    components:",
            f"      SpriteRenderer: {{ sprite: sprites/puzzle/tiles/{name}_{i} }}",
        ]
    with open(os.path.join(TEMPLATES, name + ".yaml"), "w") as f:
        f.write("\n".join(lines) + "\n")


def main():
    os.makedirs(TILES, exist_ok=True)
    os.makedirs(TEMPLATES, exist_ok=True)
    for name in NAMES:
        if os.path.exists(os.path.join(PICTURES, name + ".svg")):
            cut(name)


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the sprites that come in several colours from one drawing: the open gift boxes of the
presents game (content/sprites/presents/box_<colour>.svg and its _back) and the shapes of the shape
sorter (content/sprites/geometry/<shape>_<colour>.svg). Colours are the art guide's palette.

Run it from anywhere after changing a drawing:  python3 tools/placing/make_tinted_sprites.py
"""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
SPRITES = os.path.normpath(os.path.join(HERE, "..", "..", "content", "sprites"))

PALETTE = {
    "red": ("#FF5A5F", "#DE3C48"),
    "blue": ("#4A9FF5", "#2F80D8"),
    "green": ("#7AD65A", "#56B63B"),
    "yellow": ("#FFD23F", "#F0B41C"),
}

# The front of an open gift box, drawn over the toys put in; the opening lies 0.35 units above
# the picture's centre, where the toys land. MAIN and SHADE are the box's colours.
BOX_FRONT = """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="260" viewBox="0 0 300 260">
  <!-- The front of the COLOUR gift box, drawn over the toys; box_COLOUR_back.svg is its back. -->
  <g stroke="#3B2A35" stroke-linejoin="round" stroke-linecap="round">
    <path d="M40,112 L260,112 L260,228 C260,240 252,248 240,248 L60,248 C48,248 40,240 40,228Z" fill="MAIN" stroke-width="8"/>
    <path d="M256,124 L256,228 C256,238 250,244 240,244 L196,244 C232,220 252,176 256,124Z" fill="SHADE" stroke="none"/>
    <rect x="128" y="112" width="44" height="136" fill="#FFD23F" stroke-width="6"/>
    <g fill="#FFFFFF" stroke="none" opacity="0.8"><circle cx="76" cy="150" r="9"/><circle cx="100" cy="208" r="9"/><circle cx="210" cy="156" r="9"/><circle cx="226" cy="212" r="9"/></g>
    <rect x="30" y="98" width="240" height="26" rx="10" fill="MAIN" stroke-width="8"/>
    <rect x="128" y="98" width="44" height="26" fill="#FFD23F" stroke-width="6"/>
    <path d="M54,134 L54,224" fill="none" stroke="#FFFFFF" stroke-width="8" opacity="0.5"/>
  </g>
</svg>
"""

BOX_BACK = """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="260" viewBox="0 0 300 260">
  <!-- Behind the toys: the open lid with its bow and the inside of the COLOUR box. The front is box_COLOUR.svg. -->
  <g stroke="#3B2A35" stroke-linejoin="round" stroke-linecap="round">
    <path d="M54,104 L40,30 C38,20 44,14 54,14 L246,14 C256,14 262,20 260,30 L246,104Z" fill="MAIN" stroke-width="8"/>
    <path d="M128,16 L172,16 L166,104 L134,104Z" fill="#FFD23F" stroke-width="6"/>
    <path d="M150,20 C120,-6 96,10 112,28 C124,40 150,24 150,20Z M150,20 C180,-6 204,10 188,28 C176,40 150,24 150,20Z" fill="#FFD23F" stroke-width="6"/>
    <rect x="44" y="96" width="212" height="20" rx="8" fill="SHADE" stroke-width="8"/>
  </g>
</svg>
"""

FACE = """    <g fill="#3B2A35" stroke="none"><ellipse cx="{lx}" cy="{ey}" rx="9" ry="11"/><ellipse cx="{rx}" cy="{ey}" rx="9" ry="11"/></g>
    <g fill="#FFFFFF" stroke="none"><circle cx="{lgx}" cy="{gy}" r="4"/><circle cx="{rgx}" cy="{gy}" r="4"/></g>
    <path d="M{m0},{my} Q80,{mq} {m1},{my}" fill="none" stroke-width="5"/>
    <g fill="#FF8FB8" opacity="0.5" stroke="none"><ellipse cx="{lcx}" cy="{cy}" rx="9" ry="6"/><ellipse cx="{rcx}" cy="{cy}" rx="9" ry="6"/></g>
"""


def face(ey):
    return FACE.format(lx=62, rx=98, ey=ey, lgx=59, rgx=95, gy=ey - 4, m0=66, m1=94, my=ey + 18, mq=ey + 30,
                       lcx=46, rcx=114, cy=ey + 14)


# Each shape: its body path (160 × 160 canvas) with a highlight, and the height of its eyes.
SHAPES = {
    "circle": ('<circle cx="80" cy="80" r="66" fill="MAIN" stroke-width="8"/>\n'
               '    <path d="M140,92 C134,124 110,144 80,146 C112,132 134,114 140,92Z" fill="SHADE" stroke="none"/>\n'
               '    <ellipse cx="50" cy="44" rx="14" ry="9" fill="#FFFFFF" opacity="0.6" stroke="none" transform="rotate(-35 50 44)"/>\n', 76),
    "square": ('<rect x="16" y="16" width="128" height="128" rx="24" fill="MAIN" stroke-width="8"/>\n'
               '    <path d="M140,60 L140,120 C140,132 132,140 120,140 L60,140 C104,126 132,100 140,60Z" fill="SHADE" stroke="none"/>\n'
               '    <path d="M34,44 C36,36 40,32 48,30" fill="none" stroke="#FFFFFF" stroke-width="8" opacity="0.6"/>\n', 76),
    "triangle": ('<path d="M68,24 C74,14 86,14 92,24 L148,126 C154,138 148,146 134,146 L26,146 C12,146 6,138 12,126Z" fill="MAIN" stroke-width="8"/>\n'
                 '    <path d="M118,92 L146,130 C150,138 146,144 134,144 L96,144 C124,128 120,112 118,92Z" fill="SHADE" stroke="none"/>\n'
                 '    <path d="M66,42 L50,72" fill="none" stroke="#FFFFFF" stroke-width="8" opacity="0.6"/>\n', 100),
}


def tint(text, colour):
    main, shade = PALETTE[colour]
    return text.replace("MAIN", main).replace("SHADE", shade).replace("COLOUR", colour)


def write(path, text):
    with open(path, "w") as fh:
        fh.write(text)
    print("wrote", os.path.relpath(path, SPRITES))


def main():
    for colour in ("red", "blue", "green"):
        write(os.path.join(SPRITES, "presents", f"box_{colour}.svg"), tint(BOX_FRONT, colour))
        write(os.path.join(SPRITES, "presents", f"box_{colour}_back.svg"), tint(BOX_BACK, colour))
    os.makedirs(os.path.join(SPRITES, "geometry"), exist_ok=True)
    for shape, (body, eyes) in SHAPES.items():
        for colour in ("red", "blue", "yellow"):
            svg = ('<svg xmlns="http://www.w3.org/2000/svg" width="160" height="160" viewBox="0 0 160 160">\n'
                   '  <g stroke="#3B2A35" stroke-linejoin="round" stroke-linecap="round">\n'
                   f'    {tint(body, colour)}{face(eyes)}  </g>\n</svg>\n')
            write(os.path.join(SPRITES, "geometry", f"{shape}_{colour}.svg"), svg)


if __name__ == "__main__":
    main()

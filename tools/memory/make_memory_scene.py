#!/usr/bin/env python3
"""Writes content/scenes/Memory.yaml: five rounds of three pictures, each picture with its own three
hiding-place cards (forty-five cards in all, the pictures reused on them).

A card j of every picture shows the round's picture j, so the three cards of a round always show its
three pictures; the controller swaps the right card with a random one. Run it after changing a round:
python3 tools/memory/make_memory_scene.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from scene_writing import scene_head, scene_tail  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Memory.yaml")

WIN_SCORE = 4
ROW_X = (-4.0, 0.0, 4.0)
PICTURE_Y = 1.0
CARD_Y = -2.7
CARD_SIZE = (2.2, 2.6)        # the frame sprite's size in units; also the tap area
CARD_SCALE = 1.15             # cards are shown a little larger than drawn
# Off-screen beyond the top-right corner on every screen shape: the found card stays active there.
COLLECT = (15.0, 10.0, 0.0)
PICTURE_SIZE = 2.4            # long side of a picture in the row, units
CARD_PICTURE_SIZE = 1.6       # long side of a picture on a card

# sprite path and its canvas (w, h) in px
PICTURES = {
    "cat": ("sprites/char/lumella", (300, 340)),
    "dog": ("sprites/char/dusto", (300, 300)),
    "bird": ("sprites/memory/bird", (180, 170)),
    "apple": ("sprites/search/apple", (160, 170)),
    "pear": ("sprites/memory/pear", (150, 180)),
    "banana": ("sprites/memory/banana", (190, 160)),
    "car": ("sprites/search/toy_car", (190, 140)),
    "boat": ("sprites/search/sailboat", (170, 180)),
    "plane": ("sprites/memory/plane", (200, 150)),
    "ball": ("sprites/search/red_ball", (160, 160)),
    "cube": ("sprites/memory/cube", (170, 170)),
    "doll": ("sprites/memory/doll", (150, 190)),
    "sun": ("sprites/memory/sun", (190, 190)),
    "moon": ("sprites/memory/moon", (170, 180)),
    "star": ("sprites/memory/star", (180, 180)),
}

ROUNDS = [
    ("Animals", ["cat", "dog", "bird"]),
    ("Fruit", ["apple", "pear", "banana"]),
    ("Rides", ["car", "boat", "plane"]),
    ("Toys", ["ball", "cube", "doll"]),
    ("Sky", ["sun", "moon", "star"]),
]


def fit(name, size):
    w, h = PICTURES[name][1]
    return round(size * 100 / max(w, h), 3)


def cap(s):
    return s[0].upper() + s[1:]


def main():
    out = []
    w = out.append
    w("# Memory: a theatre stage. Three pictures fade in on their spotlights, one jumps twice and flies")
    w("# away; three cards pop up on the stage floor, and the card showing the flown picture is the one")
    w("# to tap. Written by tools/memory/make_memory_scene.py: change the rounds there.")
    w("objects:")
    scene_head(w, "#F3E6FF", "sprites/memory/bg")
    w("  - name: Controller")
    w("    components:")
    w("      MemoryController:")
    w("        mode: memory")
    w(f"        winScoreFromGame: {WIN_SCORE}")
    w("        winWindow: { ref: WinWindow }")
    w("        _particleForPieces: templates/fx/sparkle")
    w("        _zPositionForParticle: -8")
    w("        _parentses:")
    for rname, _ in ROUNDS:
        w(f'          - {{ ref: "Rounds/{rname}#MemoryParents" }}')
    w("")
    w("  # The rounds overlap in place; every picture is transparent until its round starts, and its")
    w("  # own collider stays off (the cards take the taps).")
    w("  - name: Rounds")
    w("    children:")
    for rname, names in ROUNDS:
        base = f"Rounds/{rname}"
        w(f"      - name: {rname}")
        w("        components:")
        w("          MemoryParents:")
        w("            models:")
        for n in names:
            w(f'              - {{ ref: "{base}/{cap(n)}#MemoryModel" }}')
        w("        children:")
        for i, n in enumerate(names):
            p = f"{base}/{cap(n)}"
            w(f"          - name: {cap(n)}")
            w(f"            transform: {{ position: [{ROW_X[i]}, {PICTURE_Y}, 0] }}")
            w("            components:")
            w("              CircleCollider2D: { radius: 1, enabled: false }")
            w("              MemoryModel:")
            w('                controller: { ref: "Controller#MemoryController" }')
            w(f'                collider: {{ ref: "{p}#CircleCollider2D" }}')
            w(f'                currentSprite: {{ ref: "{p}/Visual#SpriteRenderer" }}')
            w(f'                animator: {{ ref: "{p}/Visual#Animator" }}')
            w(f"                startPosition: [{COLLECT[0]}, {COLLECT[1]}, {COLLECT[2]}]")
            w(f"                numberInParent: {i}")
            w("                subMemoryModels:")
            for j in range(3):
                w(f'                  - {{ ref: "{base}/Cards/{cap(n)}{j}#SubMemoryModel" }}')
            w("            children:")
            w("              - name: Visual")
            w(f"                transform: {{ scale: {fit(n, PICTURE_SIZE)} }}")
            w("                components:")
            w(f'                  SpriteRenderer: {{ sprite: {PICTURES[n][0]}, color: "#FFFFFF00" }}')
            w("                  Animator: { controller: animators/MemoryPictureAC }")
            w("                children:")
            w("                  - name: Trail")
            w("                    active: false")
            w(f"                    transform: {{ position: [0, -0.6, 0.1], scale: {round(1 / fit(n, PICTURE_SIZE), 3)} }}")
            w("                    components:")
            w("                      ParticleEmitter: { loop: true, rate: 40, lifetimeMin: 0.4, lifetimeMax: 0.8, speedMin: 0.5, speedMax: 1.5, direction: 270, spread: 60, radius: 0.5, angularSpeedMin: -180, angularSpeedMax: 180, startColor: \"#FFD23F\", endColor: \"#FFFFFF00\", startScale: 0.8, endScale: 0.2, sprite: sprites/shared/fx_sparkle }")
        # Cards are not children of their pictures: the found picture is switched off at the end of
        # its round, while its card stays active at the collecting spot.
        w("          - name: Cards")
        w("            children:")
        for n in names:
            for j in range(3):
                c = f"{base}/Cards/{cap(n)}{j}"
                shown = names[j]
                w(f"              - name: {cap(n)}{j}")
                w("                active: false")
                w(f"                transform: {{ position: [{ROW_X[j]}, {CARD_Y}, 0], scale: {CARD_SCALE} }}")
                w("                components:")
                w(f"                  BoxCollider2D: {{ size: [{CARD_SIZE[0]}, {CARD_SIZE[1]}] }}")
                w("                  SubMemoryModel:")
                w(f'                    collider: {{ ref: "{c}#BoxCollider2D" }}')
                w(f'                    parentModel: {{ ref: "{p.rsplit("/", 1)[0]}/{cap(n)}#MemoryModel" }}')
                w(f'                    spriteRenderer: {{ ref: "{c}/Visual/Picture#SpriteRenderer" }}')
                w(f'                    animator: {{ ref: "{c}/Visual#Animator" }}')
                w("                children:")
                w("                  - name: Visual")
                w("                    components:")
                w("                      Animator: { controller: animators/MemoryCardAC }")
                w("                    children:")
                w("                      - name: Frame")
                w("                        components:")
                w("                          SpriteRenderer: { sprite: sprites/memory/card }")
                w("                      - name: Picture")
                w(f"                        transform: {{ position: [0, 0.05, -0.1], scale: {fit(shown, CARD_PICTURE_SIZE)} }}")
                w("                        components:")
                w(f"                          SpriteRenderer: {{ sprite: {PICTURES[shown][0]} }}")
    w("")
    scene_tail(w)
    with open(OUT, "w") as f:
        f.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the scenes of the food games (content/scenes/Food1.yaml, Food2.yaml, Fridge.yaml and
SortingFood.yaml) from the data below.

- Feeding: three kittens, each with a thought bubble; three groups of foods in kitten order
  (0 Lumella, 1 Fennick, 2 Zorvan), every group listing its foods in the same order so the k-th
  foods of all groups come together. The two feeding scenes differ only in their foods and room.
- Fridge: three shelves (top, middle, bottom), one group of foods for each, and a faint hint per
  shelf that shows the held food.
- Sorting: a table where one thing at a time arrives, the fridge (tag "fridge", group 0) and the
  cupboard (tag "cupboard", group 1).

Run it from anywhere after changing a layout:  python3 tools/food/make_food_scenes.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402

STARTS = [(-5.0, -3.85), (0.0, -3.85), (5.0, -3.85)]
PLACED_Z = -0.5


def food(name, sprite, size):
    """A food: its picture (a content path below sprites/) and the picture's size in px (100 px = 1 unit)."""
    return dict(name=name, sprite=sprite, size=size)


def common_head(out, blurb, bg, colour):
    w = out.append
    for line in blurb.strip().splitlines():
        w("# " + line)
    w("# Written by tools/food/make_food_scenes.py; change the layout there.")
    w("objects:")
    # The kittens draw by their order in the layer (below every other playfield picture), so the
    # background sits lower still.
    scene_head(w, colour, f"sprites/food/{bg}", order_in_layer=-20)


def common_tail(out):
    w = out.append
    scene_tail(w)


def wall_decor(out, items):
    """Pictures hung on the kitchen wall: (name, sprite, (x, y), scale), placed where a 4:3 screen
    still shows them whole and below the height of the home and pause buttons."""
    w = out.append
    w("  - name: WallDecor\n    transform: { position: [0, 0, 8] }\n    children:")
    for name, sprite, (x, y), scale in items:
        w(f"      - name: {name}\n        transform: {{ position: {vec((x, y, 0))}, scale: {f(scale)} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/food/{sprite} }}")
    w("")


def mats_and_spots(out, starts):
    w = out.append
    w("  - name: Scenery\n    transform: { position: [0, 0, 5] }\n    children:")
    for i, (x, y) in enumerate(starts):
        w(f"      - name: Mat{i}\n        transform: {{ position: {vec((x, y - 0.62, 0))} }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/shared/waiting_spot }")
    w("")
    w("  - name: Spots\n    children:")
    for i, (x, y) in enumerate(starts):
        w(f"      - name: Spot{i}\n        transform: {{ position: {vec((x, y, 0))} }}")
    w("")


def drag_model(out, path, model_cls, ctrl, t, default_parent, pn, extra, indent, scale="[0, 0, 0]", collider_on=True, tag=None, position=None):
    """A copy of the drag-model template: the food's picture on "Visual", a shadow under it."""
    w = out.append
    p = " " * indent
    tw, th = t["size"]
    radius = max(0.6, round(0.42 * max(tw, th) / 100, 2))
    shadow_w = max(0.5, round(0.9 * tw / 200, 2))
    w(f"{p}- name: {t['name']}")
    if tag:
        w(f"{p}  tag: {tag}")
    w(f"{p}  template: templates/drag_model")
    w(f"{p}  transform: {{ {'position: ' + vec(position) + ', ' if position else ''}scale: {scale} }}")
    w(f"{p}  components:")
    w(f"{p}    CircleCollider2D: {{ radius: {f(radius)}{'' if collider_on else ', enabled: false'} }}")
    w(f"{p}    {model_cls}:")
    w(f"{p}      controller: {{ ref: \"Controller#{ctrl}\" }}")
    w(f"{p}      collider: {{ ref: \"{path}#CircleCollider2D\" }}")
    w(f"{p}      defaultParent: {{ ref: {default_parent} }}")
    w(f"{p}      animator: {{ ref: \"{path}/Visual#Animator\" }}")
    w(f"{p}      shadow: {{ ref: {path}/Shadow }}")
    w(f"{p}      customZPosition: {f(PLACED_Z)}\n{p}      parentNumber: {pn}")
    for k, v in extra.items():
        w(f"{p}      {k}: {v}")
    w(f"{p}  overrides:")
    w(f"{p}    Shadow: {{ transform: {{ position: {vec((0, -th / 200 + 0.08, 0))}, scale: [{f(shadow_w)}, {f(shadow_w)}] }} }}")
    w(f"{p}    Visual: {{ components: {{ SpriteRenderer: {{ sprite: sprites/{t['sprite']} }} }} }}")


def groups(out, ctrl, model_cls, parent_cls, group_list, extra_of, starts):
    w = out.append
    w("  - name: Groups\n    children:")
    for gi, (gname, things) in enumerate(group_list):
        sx, sy = starts[gi]
        w(f"      - name: {gname}\n        transform: {{ position: {vec((sx, sy, 0))} }}\n        components:\n          {parent_cls}:\n            models:")
        for t in things:
            w(f"              - {{ ref: \"Groups/{gname}/{t['name']}#{model_cls}\" }}")
        w("        children:")
        for t in things:
            path = f"Groups/{gname}/{t['name']}"
            drag_model(out, path, model_cls, ctrl, t, f"Groups/{gname}", gi, extra_of(path, gi), 10)
    w("")


# ---------------------------------------------------------------- feeding

KITTENS = [("Lumella", "lumella", -5.0), ("Fennick", "fennick", 0.0), ("Zorvan", "zorvan", 5.0)]
KITTEN_Y = -0.1
KITTEN_SCALE = 1.0
# The mouth, seen from the kitten's object: where a food is dropped and eaten.
MOUTH = (0.0, -0.12)

FEEDING = [
    dict(name="Food1", mode="food1", bg="bg_nook", colour="#FFE9C7",
         blurb="Food1: three kittens on a rug in a sunny nook, each thinking of a food in a bubble. The child\n"
               "feeds each kitten the food it wants: fruit for Lumella, vegetables for Fennick, fish, sausage\n"
               "and cheese for Zorvan. Nine foods win.",
         groups=[
             ("LumellaFood", [food("Strawberry", "cooking/strawberry", (130, 150)), food("Apple", "cooking/apple", (140, 150)), food("Cherries", "food/cherries", (150, 150))]),
             ("FennickFood", [food("Carrot", "cooking/carrot", (170, 120)), food("Corn", "food/corn", (130, 170)), food("Peas", "food/peas", (180, 110))]),
             ("ZorvanFood", [food("Fish", "food/fish", (190, 120)), food("Sausage", "cooking/sausage", (170, 100)), food("Cheese", "food/cheese", (170, 130))]),
         ]),
    dict(name="Food2", mode="food2", bg="bg_sweets", colour="#FFEFF5",
         blurb="Food2: three kittens in a sweet shop, each thinking of a treat in a bubble. The child gives\n"
               "each kitten the treat it wants: sweets for Lumella, a breakfast for Fennick, a drink for\n"
               "Zorvan. Nine treats win.",
         groups=[
             ("LumellaFood", [food("Cupcake", "food/cupcake", (150, 170)), food("IceCream", "food/ice_cream", (130, 180)), food("Lollipop", "food/lollipop", (130, 190))]),
             ("FennickFood", [food("Pancakes", "cooking/pancake", (170, 120)), food("HoneyPot", "food/honey_pot", (160, 160)), food("Cookie", "food/cookie", (150, 150))]),
             ("ZorvanFood", [food("Milk", "food/milk", (120, 190)), food("Yogurt", "food/yogurt", (140, 150)), food("Juice", "food/juice", (130, 180))]),
         ]),
]


def feeding_yaml(sc):
    out = []
    w = out.append
    common_head(out, sc["blurb"], sc["bg"], sc["colour"])
    mats_and_spots(out, STARTS)
    w("  - name: Kittens\n    children:")
    for name, skel, x in KITTENS:
        w(f"      - name: {name}Shadow\n        transform: {{ position: {vec((x, KITTEN_Y - 1.5, 4))}, scale: [2.2, 1.3] }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/shared/shadow_ellipse, orderInLayer: -12 }")
        w(f"      - name: {name}\n        transform: {{ position: {vec((x, KITTEN_Y, 2))}, scale: {f(KITTEN_SCALE)} }}")
        w(f"        components:\n          SkeletonAnimation: {{ skeleton: skeletons/kitten_{skel}, animation: idle, orderInLayer: -10 }}")
    w("")
    w("  - name: Places\n    children:")
    for name, _, x in KITTENS:
        w(f"      - name: {name}Mouth\n        transform: {{ position: {vec((x + MOUTH[0] * KITTEN_SCALE, KITTEN_Y + MOUTH[1] * KITTEN_SCALE, 1))} }}")
    w("")
    # The bubbles float over the kittens' heads; their puffs point down at the head.
    w("  - name: Bubbles\n    components:\n      BubbleController:")
    w("        _bubbles:")
    for i in range(3):
        w(f"          - {{ ref: \"Bubbles/Bubble{i}#Animator\" }}")
    w("        _inBubblesSprite:")
    for i in range(3):
        w(f"          - {{ ref: \"Bubbles/Bubble{i}/Picture#SpriteRenderer\" }}")
    w("    children:")
    for i, (_, _, x) in enumerate(KITTENS):
        w(f"      - name: Bubble{i}\n        transform: {{ position: {vec((x + 0.12, 3.25, 1.5))}, scale: 0 }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/food/bubble }\n          Animator: { controller: animators/FoodBubbleAC }")
        w("        children:\n          - name: Picture\n            transform: { position: [0, 0.22, -0.1], scale: 0.72 }\n            components:\n              SpriteRenderer: {}")
    w("")
    w("  - name: Controller\n    components:\n      FoodsController:")
    w(f"        mode: {sc['mode']}\n        winScoreFromGame: 9\n        winWindow: {{ ref: WinWindow }}")
    w("        _startPositions:")
    for i in range(3):
        w(f"          - {{ ref: Spots/Spot{i} }}")
    w("        _targetPositions:")
    for name, _, _ in KITTENS:
        w(f"          - {{ ref: Places/{name}Mouth }}")
    w("        parents:")
    for gname, _ in sc["groups"]:
        w(f"          - {{ ref: Groups/{gname} }}")
    w("        _bounds: [1.2, 1.2]\n        _scaleFromObject: [1, 1]")
    w("        _particleForModel: templates/fx/hearts\n        _customScaleParticle: [0.6, 0.6]\n        _zPositionMultipleForParticle: -8")
    w("        _bubbleController: { ref: \"Bubbles#BubbleController\" }")
    for name, _, _ in KITTENS:
        w(f"        {name}: {{ ref: \"Kittens/{name}#SkeletonAnimation\" }}")
    w("")
    groups(out, "FoodsController", "FoodsModel", "FoodsParent", sc["groups"],
           lambda path, gi: {"spriteRenderer": f"{{ ref: \"{path}/Visual#SpriteRenderer\" }}"}, STARTS)
    common_tail(out)
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------- fridge

FRIDGE_AT = (0.0, 1.1)
# Where a food stands on each shelf (the shelf tops are at 1.8, -0.2 and -2.2 from the fridge's centre).
SHELVES = [("TopShelf", 3.65), ("MiddleShelf", 1.65), ("BottomShelf", -0.35)]
FRIDGE_GROUPS = [
    ("Dairy", [food("Milk", "food/milk", (120, 190)), food("Cheese", "food/cheese", (170, 130)), food("Yogurt", "food/yogurt", (140, 150))]),
    ("FruitAndVeg", [food("Apple", "cooking/apple", (140, 150)), food("Carrot", "cooking/carrot", (170, 120)), food("Grapes", "food/grapes", (140, 170))]),
    ("Jars", [food("Juice", "food/juice", (130, 180)), food("Eggs", "food/eggs", (190, 110)), food("Jam", "food/jam", (130, 160))]),
]


def fridge_yaml():
    out = []
    w = out.append
    common_head(out, "Fridge: a big fridge in a kitchen. The child puts the food away: milk, cheese and yogurt on\n"
                     "the top shelf, fruit and vegetables in the middle, juice, eggs and jam at the bottom. The\n"
                     "door opens while a food is held, and its shelf shows where it goes. Nine foods win.",
                "bg_kitchen", "#E2F6EF")
    wall_decor(out, [("Window", "kitchen_window", (-6.1, 2.1), 0.8), ("Pans", "pan_rack", (6.1, 2.1), 1)])
    mats_and_spots(out, STARTS)
    fx, fy = FRIDGE_AT
    # The body behind the shelves; the closed door in front of the placed foods (its window lets them
    # show), behind the waiting ones; the open door beside the body.
    w("  - name: Fridge\n    transform: { position: " + vec((fx, fy, 3)) + " }\n    children:")
    w("      - name: Body\n        components:\n          SpriteRenderer: { sprite: sprites/food/fridge_inside }")
    w("      - name: DoorClosed\n        transform: { position: [0, 0.02, -2.8] }\n        components:\n          SpriteRenderer: { sprite: sprites/food/door_closed }")
    w("      - name: DoorOpen\n        transform: { position: [3.15, 0, 0], scale: 0.94 }\n        components:\n          SpriteRenderer: { sprite: sprites/food/door_open, enabled: false }")
    w("")
    w("  - name: Places\n    children:")
    for name, y in SHELVES:
        w(f"      - name: {name}\n        transform: {{ position: {vec((fx, y, 1))} }}")
        w("        children:\n          - name: Hint\n            transform: { position: [0, 0, 0.3], scale: 0.85 }")
        w("            components:\n              SpriteRenderer: { color: \"#FFFFFF66\", enabled: false }")
    w("")
    w("  - name: Controller\n    components:\n      FridgeController:")
    w("        mode: fridge\n        winScoreFromGame: 9\n        winWindow: { ref: WinWindow }")
    w("        _startPositions:")
    for i in range(3):
        w(f"          - {{ ref: Spots/Spot{i} }}")
    w("        _targetPositions:")
    for name, _ in SHELVES:
        w(f"          - {{ ref: Places/{name} }}")
    w("        parents:")
    for gname, _ in FRIDGE_GROUPS:
        w(f"          - {{ ref: Groups/{gname} }}")
    w("        _bounds: [1.6, 0.9]\n        _scaleFromObject: [0.85, 0.85]")
    w("        _particleForModel: templates/fx/star\n        _customScaleParticle: [0, 0]\n        _zPositionMultipleForParticle: -8")
    w("        fridgeDoors:\n          - { ref: \"Fridge/DoorClosed#SpriteRenderer\" }\n          - { ref: \"Fridge/DoorOpen#SpriteRenderer\" }")
    w("")
    groups(out, "FridgeController", "FridgeModel", "FridgeParent", FRIDGE_GROUPS,
           lambda path, gi: {"currentSprite": f"{{ ref: \"{path}/Visual#SpriteRenderer\" }}",
                             "placeSprite": f"{{ ref: \"Places/{SHELVES[gi][0]}/Hint#SpriteRenderer\" }}"}, STARTS)
    common_tail(out)
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------- sorting

ARRIVAL = (0.0, -2.85)
WAIT_X = -14.0
TARGETS = [("FridgeTarget", "fridge", (-5.0, 0.9)), ("CupboardTarget", "cupboard", (5.0, 0.9))]
SORT_ITEMS = [
    (0, food("Milk", "food/milk", (120, 190))), (0, food("Cheese", "food/cheese", (170, 130))), (0, food("Fish", "food/fish", (190, 120))),
    (0, food("Sausage", "cooking/sausage", (170, 100))), (0, food("Yogurt", "food/yogurt", (140, 150))), (0, food("IceCream", "food/ice_cream", (130, 180))),
    (1, food("Bread", "food/bread", (190, 140))), (1, food("Cereal", "food/cereal", (130, 180))), (1, food("Pasta", "food/pasta", (140, 180))),
    (1, food("Cookies", "food/cookie", (150, 150))), (1, food("TeaBox", "food/tea_box", (170, 130))), (1, food("Tin", "food/tin", (140, 150))),
]


def sorting_yaml():
    out = []
    w = out.append
    common_head(out, "SortingFood: the shopping comes to a little table one thing at a time, and the child puts\n"
                     "each into the fridge or the cupboard. Both open while a thing is held; the one it hovers\n"
                     "over lights up green when it fits and pink when it does not. Ten things win.",
                "bg_kitchen", "#E2F6EF")
    wall_decor(out, [("Window", "kitchen_window", (0, 2.3), 0.8)])
    w("  - name: Scenery\n    transform: { position: [0, 0, 5] }\n    children:")
    w(f"      - name: Table\n        transform: {{ position: {vec((ARRIVAL[0], ARRIVAL[1] - 1.4, 0))} }}")
    w("        components:\n          SpriteRenderer: { sprite: sprites/food/table }")
    w("")
    w("  - name: Spots\n    children:")
    # The second spot is where a wrong cupboard thing flies back to: the same table.
    for i in range(2):
        w(f"      - name: Arrival{i}\n        transform: {{ position: {vec((ARRIVAL[0], ARRIVAL[1], 0))} }}")
    w("")
    # Each target: a trigger over its front (it senses the held thing; taps go through it), the body
    # behind, the open doors beside it and the closed doors in front of what was put in.
    w("  - name: Targets\n    children:")
    for name, tag, (x, y) in TARGETS:
        body, opened, closed = ("fridge_inside", "door_open", "door_closed") if tag == "fridge" else ("cupboard", "cupboard_open", "cupboard_closed")
        open_at = "[2.45, 0, 2]" if tag == "fridge" else "[0, 0, 2]"
        w(f"      - name: {name}\n        transform: {{ position: {vec((x, y, 1))} }}\n        components:")
        w("          BoxCollider2D: { size: [3.4, 5.4], isTrigger: true }")
        w("          TargetColorController:")
        w(f"            tag: {tag}")
        w("            _spriteRenderers:")
        for part in ("Body", "Open", "Closed"):
            w(f"              - {{ ref: \"Targets/{name}/{part}#SpriteRenderer\" }}")
        w("            _correctColor: [0.75, 1, 0.75, 1]\n            _incorrectColor: [1, 0.7, 0.7, 1]")
        w("        children:")
        w(f"          - name: Body\n            transform: {{ position: [0, 0, 2], scale: 0.75 }}\n            components:\n              SpriteRenderer: {{ sprite: sprites/food/{body} }}")
        w(f"          - name: Open\n            transform: {{ position: {open_at}, scale: 0.75 }}\n            components:\n              SpriteRenderer: {{ sprite: sprites/food/{opened}, enabled: false }}")
        w(f"          - name: Closed\n            transform: {{ position: [0, 0.02, -0.7], scale: 0.75 }}\n            components:\n              SpriteRenderer: {{ sprite: sprites/food/{closed} }}")
    w("")
    w("  - name: Controller\n    components:\n      SortingFoodController:")
    w("        mode: sorting_food\n        winScoreFromGame: 10\n        winWindow: { ref: WinWindow }")
    w("        _startPositions:\n          - { ref: Spots/Arrival0 }\n          - { ref: Spots/Arrival1 }")
    w("        _targetPositions:")
    for name, _, _ in TARGETS:
        w(f"          - {{ ref: Targets/{name} }}")
    w("        _bounds: [2.0, 2.5]\n        _scaleFromObject: [1, 1]")
    w("        _particleForModel: templates/fx/star\n        _customScaleParticle: [0, 0]\n        _zPositionMultipleForParticle: -8")
    w("        _models:")
    for _, t in SORT_ITEMS:
        w(f"          - {{ ref: \"Items/{t['name']}#SortingModel\" }}")
    w("        _targetColorController:")
    for name, _, _ in TARGETS:
        w(f"          - {{ ref: \"Targets/{name}#TargetColorController\" }}")
    w("")
    # The things wait off screen at their shown size, their colliders off until they arrive.
    w("  - name: Items\n    children:")
    for pn, t in SORT_ITEMS:
        path = f"Items/{t['name']}"
        drag_model(out, path, "SortingModel", "SortingFoodController", t, "Items", pn, {"customFinalScale": "[0.6, 0.6]"}, 6,
                   scale="1", collider_on=False, tag=TARGETS[pn][1], position=(WAIT_X, ARRIVAL[1], 0))
    w("")
    common_tail(out)
    return "\n".join(out) + "\n"


def main():
    scenes = {sc["name"]: feeding_yaml(sc) for sc in FEEDING}
    scenes["Fridge"] = fridge_yaml()
    scenes["SortingFood"] = sorting_yaml()
    for name, text in scenes.items():
        with open(os.path.join(CONTENT, "scenes", name + ".yaml"), "w") as fh:
            fh.write(text)
        print("wrote", name)


if __name__ == "__main__":
    main()

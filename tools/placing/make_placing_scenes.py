#!/usr/bin/env python3
"""Writes the scenes of the placing games (content/scenes/<Name>.yaml) and the ghost outlines of
their things (content/sprites/<folder>/<thing>_ghost.svg).

Each scene is data below: its three groups in group order, every thing with its picture, size
and (in games where things have their own spot) the spot it belongs on; the groups' waiting spots
and target markers; the scenery. Every group lists its things in the same order as the others,
so the k-th things of all groups come together in a round.

Run it from anywhere after changing a layout:  python3 tools/placing/make_placing_scenes.py
"""
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from scene_writing import CONTENT, f, scene_head, scene_tail, vec  # noqa: E402

# The family's defaults (every scene may change them).
# The waiting spots: low, but with a margin under the mats on very wide screens (which show the least height).
STARTS = [(-5.0, -3.6), (0.0, -3.6), (5.0, -3.6)]
BOUNDS = (0.9, 0.9)
PLACED_Z = -0.5
# Where a container's hint floats, from its target marker (x, y) and at what scale.
HINT_AT = (0, 1.75, 0.7)

# Count's fruit at a toddler's size (about 1.5 units, 90 px on a 1280 × 720 screen; the tall pears
# at their own size, under the signs), on dots spread as far apart as the fruit are wide; the lift
# keeps a bigger fruit standing on its dot.
COUNT_SCALE = 1.1
COUNT_SPREAD = 1.35
COUNT_LIFT = 0.2
# The tidying game's things at a toddler's size.
CLEANING_SCALE = (1.3, 1.3)


def thing(name, sprite, size, place=None, radius=None, scale=None, extra=None):
    """A draggable thing: its picture's size in px (100 px = 1 unit) and, optionally, its own spot."""
    return dict(name=name, sprite=sprite, size=size, place=place, radius=radius, scale=scale, extra=extra or {})

SCENES = [
    dict(
        name="Bedroom", mode="bedroom", folder="bedroom", win=9, own_places=True,
        trio=("BedroomController", "BedroomModel", "BedroomParent"),
        blurb="Bedroom: a bed, a bedside table and a rug. The child tucks each thing into its own spot:\n"
              "# pillow, blanket and teddy onto the bed, book, clock and lamp onto the table, slippers, ball\n"
              "# and train onto the rug. Nine things win.",
        background="#EEE6FB", particle="templates/fx/star", peek=True,
        targets=[("Bed", (-4.2, 0.6)), ("Table", (0.7, 0.6)), ("Rug", (5.0, -2.1))],
        groups=[
            ("BedThings", [
                thing("Pillow", "pillow", (190, 120), (-6.2, 0.68)),
                thing("Teddy", "teddy", (160, 180), (-4.4, 0.92)),
                thing("Blanket", "blanket", (210, 150), (-2.55, 0.12)),
            ]),
            ("TableThings", [
                thing("Clock", "alarm_clock", (140, 150), (-0.05, 1.18)),
                thing("Lamp", "night_lamp", (130, 190), (1.45, 1.43)),
                thing("Book", "book", (170, 120), (0.7, -0.72)),
            ]),
            ("FloorThings", [
                thing("Slippers", "slippers", (180, 110), (3.6, -2.45)),
                thing("Train", "toy_train", (200, 140), (5.0, -1.68)),
                thing("Ball", "ball", (130, 130), (6.45, -2.4)),
            ]),
        ],
    ),
    dict(
        name="CarsBoats", mode="cars_boats", folder="carsboats", win=9, own_places=True,
        trio=("CBController", "CBModel", "CBParent"),
        blurb="CarsBoats: a road, the sea and the sky. The cars park in their bays, the boats moor at\n"
              "# their posts and the aircraft settle on their clouds. Nine vehicles win.",
        background="#8FD3F4", particle="templates/fx/star", peek=False,
        # The road comes low: the vehicles wait lower than elsewhere, so none covers a parking bay.
        starts=[(-5.0, -3.85), (0.0, -3.85), (5.0, -3.85)],
        targets=[("Road", (0, -1.95)), ("Sea", (0, 0.15)), ("Sky", (0, 3.3))],
        groups=[
            ("Cars", [
                thing("RedCar", "red_car", (200, 130), (-5.2, -1.95)),
                thing("Taxi", "taxi", (200, 140), (0, -1.95)),
                thing("Truck", "truck", (210, 150), (5.2, -1.95)),
            ]),
            ("Boats", [
                thing("Sailboat", "sailboat", (180, 190), (-5.6, 0.3)),
                thing("Motorboat", "motorboat", (200, 130), (-0.4, 0.05)),
                thing("Tugboat", "tugboat", (200, 150), (4.8, 0.1)),
            ]),
            ("Aircraft", [
                thing("Plane", "plane", (210, 140), (-5.0, 3.35)),
                thing("Helicopter", "helicopter", (200, 150), (0.2, 3.35)),
                thing("Balloon", "hot_air_balloon", (160, 210), (5.2, 3.5)),
            ]),
        ],
    ),
    dict(
        name="Clothes", mode="clothes", folder="clothes", win=9, own_places=True,
        trio=("ClothesController", "ClothesModel", "ClothesParent"),
        blurb="Clothes: an open wardrobe. Tops go onto the hangers of the upper rail, bottoms onto the\n"
              "# clips of the lower rail, shoes onto the rack. Nine pieces win.",
        background="#FFE9C7", particle="templates/fx/star", peek=True,
        # The shoe rack comes low: the clothes wait lower than elsewhere, so none covers a shoe's place.
        starts=[(-5.0, -3.85), (0.0, -3.85), (5.0, -3.85)],
        targets=[("Hangers", (0, 2.55)), ("Clips", (0, 0.1)), ("Rack", (0, -2.3))],
        groups=[
            ("Tops", [
                thing("Tshirt", "tshirt", (190, 170), (-4.8, 2.5)),
                thing("Dress", "dress", (180, 210), (0, 2.3)),
                thing("Jacket", "jacket", (190, 190), (4.8, 2.4)),
            ]),
            ("Bottoms", [
                thing("Jeans", "jeans", (150, 190), (-4.8, -0.05)),
                thing("Shorts", "shorts", (160, 130), (0, 0.28)),
                thing("Skirt", "skirt", (170, 130), (4.8, 0.28)),
            ]),
            ("Shoes", [
                thing("Sneakers", "sneakers", (180, 100), (-4.8, -2.27)),
                thing("Boots", "boots", (170, 150), (0, -2.05)),
                thing("Sandals", "sandals", (180, 90), (4.8, -2.35)),
            ]),
        ],
    ),
    dict(
        name="Cleaning", mode="cleaning", folder="cleaning", win=9, own_places=False,
        trio=("CleaningController", "CleaningModel", "CleaningParent"),
        blurb="Cleaning: a playroom corner to tidy. Toys go into the toy box, dishes into the sink and\n"
              "# rubbish into the bin; each thing lands inside its container and now and then makes its own\n"
              "# sound. Nine things win.",
        background="#E2F6EF", particle="templates/fx/bubbles", peek=True,
        targets=[("ToyBox", (-5, 1.0)), ("Sink", (0, 1.0)), ("Bin", (5, 1.0))],
        # Each container's back stands behind what is put in and its front in front of it, so the
        # things look dropped inside. The faint picture in each says what belongs there.
        containers=[("toy_box", (-5, 1.0)), ("sink", (0, 1.0)), ("bin", (5, 1.0))],
        hints={"ToyBox": "duck", "Sink": "plate", "Bin": "banana_peel"},
        groups=[
            ("Toys", [
                thing("Duck", "duck", (170, 150), scale=CLEANING_SCALE, extra={"sound": "Rubber"}),
                thing("Ball", "beach_ball", (130, 130), scale=CLEANING_SCALE, extra={"sound": "Bounce"}),
                thing("Blocks", "blocks", (170, 150), scale=CLEANING_SCALE, extra={"sound": "SmallBoxClose"}),
            ]),
            ("Dishes", [
                thing("Plate", "plate", (180, 110), scale=CLEANING_SCALE, extra={"sound": "WaterSplash"}),
                thing("Cup", "cup", (150, 130), scale=CLEANING_SCALE, extra={"sound": "Water"}),
                thing("Pan", "pan", (210, 120), scale=CLEANING_SCALE, extra={"sound": "WaterBubbling"}),
            ]),
            ("Rubbish", [
                thing("BananaPeel", "banana_peel", (160, 140), scale=CLEANING_SCALE, extra={"sound": "BubbleFall"}),
                thing("PaperBall", "paper_ball", (130, 120), scale=CLEANING_SCALE, extra={"sound": "SmallBox"}),
                thing("JuiceBox", "juice_box", (120, 160), scale=CLEANING_SCALE, extra={"sound": "Pour"}),
            ]),
        ],
    ),
    dict(
        name="Cooking", mode="cooking", folder="cooking", win=9, own_places=False,
        trio=("CookingController", "CookingModel", "CookingParent"),
        blurb="Cooking: a kitchen counter with a soup pot, a fruit bowl and a frying pan. Vegetables go\n"
              "# into the pot, fruit into the bowl, egg, sausage and pancake into the pan. Nine win.",
        background="#FFF6E2", particle="templates/fx/puff", peek=True,
        targets=[("Pot", (-5, 0.85)), ("Bowl", (0, 0.85)), ("Pan", (5, 0.85))],
        containers=[("pot", (-5, 0.85)), ("bowl", (0, 0.85)), ("frying_pan", (5, 0.85))],
        hints={"Pot": "carrot", "Bowl": "apple", "Pan": "egg"}, hint_at=(0, 1.2, 0.7),
        groups=[
            ("Vegetables", [
                thing("Carrot", "carrot", (170, 120)),
                thing("Potato", "potato", (150, 120)),
                thing("Onion", "onion", (130, 150)),
            ]),
            ("Fruit", [
                thing("Apple", "apple", (140, 150)),
                thing("Banana", "banana", (170, 120)),
                thing("Strawberry", "strawberry", (130, 150)),
            ]),
            ("Breakfast", [
                thing("Egg", "egg", (150, 120)),
                thing("Sausage", "sausage", (170, 100)),
                thing("Pancake", "pancake", (170, 120)),
            ]),
        ],
    ),
    dict(
        name="Kitchen", mode="kitchen", folder="kitchen", win=9, own_places=False,
        trio=("KitchenController", "KitchenModel", "KitchenParent"),
        blurb="Kitchen: putting the dishes away on the counter. Mug, teacup and glass go into the cup\n"
              "# basket, the plates and the bowl into the dish rack, spoon, fork and ladle into the cutlery pot.\n"
              "# Nine dishes win.",
        background="#FFF6E2", bg="cooking/bg", particle="templates/fx/star", peek=True,
        targets=[("CupBasket", (-5, 0.85)), ("DishRack", (0, 0.85)), ("CutleryPot", (5, 0.85))],
        containers=[("cup_basket", (-5, 0.85)), ("dish_rack", (0, 0.85)), ("cutlery_pot", (5, 0.85))],
        hints={"CupBasket": "teacup", "DishRack": "cleaning/plate", "CutleryPot": "spoon"}, hint_at=(0, 1.2, 0.7),
        groups=[
            ("Cups", [
                thing("Mug", "cleaning/cup", (150, 130)),
                thing("Teacup", "teacup", (170, 130)),
                thing("Glass", "glass", (120, 160)),
            ]),
            ("Plates", [
                thing("BigPlate", "cleaning/plate", (180, 110)),
                thing("SmallPlate", "cleaning/plate", (180, 110), scale=(0.75, 0.75)),
                thing("Bowl", "bowl", (180, 120)),
            ]),
            ("Cutlery", [
                thing("Spoon", "spoon", (90, 210)),
                thing("Fork", "fork", (90, 210)),
                thing("Ladle", "ladle", (120, 210)),
            ]),
        ],
    ),
    dict(
        name="Presents", mode="presents", folder="presents", win=9, own_places=False,
        trio=("PresentsController", "PresentsModel", "PresentsParent"),
        blurb="Presents: three open gift boxes, red, blue and green. Every toy goes into the box of its\n"
              "# colour: ladybug, strawberry and car into the red box, whale, ball and car into the blue one,\n"
              "# frog, dinosaur and turtle into the green one. Nine toys win.",
        background="#F3EAFB", particle="templates/fx/confetti", peek=True,
        targets=[("RedBox", (-5, 0.85)), ("BlueBox", (0, 0.85)), ("GreenBox", (5, 0.85))],
        containers=[("box_red", (-5, 0.85)), ("box_blue", (0, 0.85)), ("box_green", (5, 0.85))],
        hints={"RedBox": "ladybug", "BlueBox": "whale", "GreenBox": "frog"},
        groups=[
            ("RedToys", [
                thing("Ladybug", "ladybug", (170, 150)),
                thing("Strawberry", "cooking/strawberry", (130, 150)),
                thing("RedCar", "carsboats/red_car", (200, 130), scale=(0.85, 0.85)),
            ]),
            ("BlueToys", [
                thing("Whale", "whale", (210, 160)),
                thing("Ball", "blue_ball", (150, 150)),
                thing("BlueCar", "search/toy_car", (190, 140), scale=(0.9, 0.9)),
            ]),
            ("GreenToys", [
                thing("Frog", "frog", (180, 150)),
                thing("Dinosaur", "dinosaur", (210, 180)),
                thing("Turtle", "turtle", (200, 140)),
            ]),
        ],
    ),
    dict(
        name="Geometry", mode="geometry", folder="geometry", win=9, own_places=False,
        trio=("GeometryController", "GeometryModel", "GeometryParent"),
        blurb="Geometry: a shape sorter with a round, a square and a triangular hole. Every shape drops\n"
              "# through the hole of its own shape, whatever its colour. Nine shapes win.",
        background="#E5F4FD", particle="templates/fx/star", peek=True, animator="GeometryShapeAC",
        targets=[("CircleHole", (-3.2, 1.0)), ("SquareHole", (0, 1.0)), ("TriangleHole", (3.2, 1.0))],
        # The holes are the outlines of what belongs in them.
        scenery=[dict(name="Sorter", sprite="geometry/sorter", at=(0, 0.7, 0))],
        groups=[
            ("Circles", [
                thing("RedCircle", "circle_red", (160, 160)),
                thing("BlueCircle", "circle_blue", (160, 160)),
                thing("YellowCircle", "circle_yellow", (160, 160)),
            ]),
            ("Squares", [
                thing("BlueSquare", "square_blue", (160, 160)),
                thing("YellowSquare", "square_yellow", (160, 160)),
                thing("RedSquare", "square_red", (160, 160)),
            ]),
            ("Triangles", [
                thing("YellowTriangle", "triangle_yellow", (160, 160)),
                thing("RedTriangle", "triangle_red", (160, 160)),
                thing("BlueTriangle", "triangle_blue", (160, 160)),
            ]),
        ],
    ),
    dict(
        name="Count", mode="count", folder="count", win=9, own_places=True, tables=True,
        trio=("CountController", "CountModel", "CountParent"),
        blurb="Count: a garden picnic with three tables. The card over each table shows its fruit and three\n"
              "# dots, and its plate has three dots: three apples, three pears and three bananas. A fruit let go\n"
              "# anywhere over its own table rolls onto its own dot. Nine fruits win.",
        background="#B8E6A0", particle="templates/fx/star", peek=False, bounds=(1.9, 1.4),
        targets=[("AppleTable", (-5, 0.4)), ("PearTable", (0, 0.4)), ("BananaTable", (5, 0.4))],
        scenery=[s for tx, fruit in ((-5, "cooking/apple"), (0, "memory/pear"), (5, "cooking/banana")) for s in (
            dict(name=f"Table{tx + 5}", sprite="count/table", at=(tx, 0.4, 0), scale=(COUNT_SPREAD / 1.05, 1)),
            dict(name=f"Sign{tx + 5}", sprite="count/sign", at=(tx, 3.3, 0)),
            dict(name=f"SignFruit{tx + 5}", sprite=fruit, at=(tx, 3.6, -0.1), scale=(0.6, 0.6)),
        )],
        groups=[
            ("Apples", [
                thing(f"Apple{i}", "cooking/apple", (140, 150), (-5 + dx, 1.31 + COUNT_LIFT), scale=(COUNT_SCALE, COUNT_SCALE))
                for i, dx in enumerate((-COUNT_SPREAD, 0, COUNT_SPREAD))
            ]),
            ("Pears", [
                thing(f"Pear{i}", "memory/pear", (150, 180), (0 + dx, 1.41), scale=(1, 1))
                for i, dx in enumerate((-COUNT_SPREAD, 0, COUNT_SPREAD))
            ]),
            ("Bananas", [
                thing(f"Banana{i}", "cooking/banana", (170, 120), (5 + dx, 1.22 + COUNT_LIFT), scale=(COUNT_SCALE, COUNT_SCALE))
                for i, dx in enumerate((-COUNT_SPREAD, 0, COUNT_SPREAD))
            ]),
        ],
    ),
]


# The hint style every placing game shares: a soft white silhouette of the thing with a dashed Ink
# rim around it, light enough to read as "a place", clear on light walls and dark wood alike.
RIM = 'fill="none" stroke="#3B2A35" stroke-width="12" stroke-dasharray="14 12" stroke-linecap="round" opacity="0.6"'
# The whole hint is see-through as one, so the rim's strokes inside the picture stay under the white.
HINT_OPACITY = "0.85"
# How far the rim reaches past the picture: the canvas grows by this much on every side.
RIM_MARGIN = 8


def _restyled(inner, suffix, fill, stroke, keep_widths):
    """The picture's elements with every paint replaced; ids get a suffix so the two copies can share a file."""
    body = re.sub(r'fill="url\(#[^)]*\)"', f'fill="{fill}"', inner)
    body = re.sub(r'fill="(?!none)[^"]*"', f'fill="{fill}"', body)
    body = re.sub(r'stroke="[^"]*"', f'stroke="{stroke}"', body) if stroke != "keep" else body
    body = re.sub(r'stop-color="[^"]*"', 'stop-color="#FFFFFF"', body)
    body = re.sub(r'\s(opacity|stop-opacity|fill-opacity|stroke-opacity)="[^"]*"', "", body)
    if not keep_widths:
        body = re.sub(r'\sstroke-(width|dasharray)="[^"]*"', "", body)
    body = re.sub(r'id="([^"]+)"', rf'id="\1_{suffix}"', body)
    return re.sub(r'url\(#([^)]+)\)', rf'url(#\1_{suffix})', body)


def ghost(svg_text):
    """The thing's hint: a white silhouette of it inside a dashed Ink rim, on a canvas a little larger."""
    head_end = svg_text.index(">", svg_text.index("<svg")) + 1
    tail = svg_text.rindex("</svg>")
    inner = svg_text[head_end:tail]
    head = svg_text[:head_end]
    w, h = (float(re.search(rf'\s{k}="([0-9.]+)"', head).group(1)) for k in ("width", "height"))
    vb = [float(v) for v in re.search(r'viewBox="([^"]+)"', head).group(1).split()]
    # The margin in viewBox units, so the picture keeps its size on screen.
    mx, my = RIM_MARGIN * vb[2] / w, RIM_MARGIN * vb[3] / h
    head = re.sub(r'\swidth="[0-9.]+"', f' width="{f(w + 2 * RIM_MARGIN)}"', head, count=1)
    head = re.sub(r'\sheight="[0-9.]+"', f' height="{f(h + 2 * RIM_MARGIN)}"', head, count=1)
    head = re.sub(r'viewBox="[^"]+"', f'viewBox="{f(vb[0] - mx)} {f(vb[1] - my)} {f(vb[2] + 2 * mx)} {f(vb[3] + 2 * my)}"', head)
    # A shape outlined only by its fill gets a rim too: in the rim copy every shape is stroked.
    rim = _restyled(inner, "rim", "none", "#3B2A35", keep_widths=False)
    body = _restyled(inner, "body", "#FFFFFF", "#FFFFFF", keep_widths=True)
    return f'{head}\n  <g opacity="{HINT_OPACITY}">\n  <g {RIM}>{rim}  </g>\n  <g>{body}  </g>\n  </g>\n</svg>\n'


def sprite_ref(folder, sprite):
    """A sprite of the game's own folder by name, or one shared with another game by "folder/name"."""
    return f"sprites/{sprite}" if "/" in sprite else f"sprites/{folder}/{sprite}"


def sprite_file(folder, sprite):
    return os.path.join(CONTENT, sprite_ref(folder, sprite) + ".svg")


def camel(snake):
    return "".join(p.capitalize() for p in snake.split("_"))


def scene_yaml(sc):
    ctrl, model_cls, parent_cls = sc["trio"]
    folder = sc["folder"]
    starts = sc.get("starts", STARTS)
    out = []
    w = out.append
    w(f"# {sc['blurb']}")
    w("# Written by tools/placing/make_placing_scenes.py; change the layout there.")
    w("objects:")
    scene_head(w, sc['background'], sprite_ref(folder, sc.get('bg', 'bg')))
    # Scenery: the waiting mats under the start markers, and whatever the scene adds.
    w("  - name: Scenery\n    transform: { position: [0, 0, 5] }\n    children:")
    for i, (x, y) in enumerate(starts):
        w(f"      - name: Mat{i}\n        transform: {{ position: {vec((x, y - 0.62, 0))} }}")
        w("        components:\n          SpriteRenderer: { sprite: sprites/shared/waiting_spot }")
    for s in sc.get("scenery", []):
        w(f"      - name: {s['name']}\n        transform: {{ position: {vec(s['at'])}{', scale: ' + vec(s['scale']) if 'scale' in s else ''} }}")
        w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{s['sprite']} }}")
    w("")
    # Start markers: where each group waits and its things fly back to.
    w("  - name: Spots\n    children:")
    for i, (x, y) in enumerate(starts):
        w(f"      - name: Spot{i}\n        transform: {{ position: {vec((x, y, 0))} }}")
    w("")
    # Target markers: static (never under a group), the parents of placed things.
    w("  - name: Places\n    children:")
    for gi, (tname, (tx, ty)) in enumerate(sc["targets"]):
        w(f"      - name: {tname}\n        transform: {{ position: {vec((tx, ty, 1))} }}")
        kids = []
        if sc["own_places"]:
            for t in sc["groups"][gi][1]:
                px, py = t["place"]
                ghost_scale = f", scale: {vec(t['scale'])}" if t["scale"] else ""
                kids.append(f"          - name: {t['name']}\n            transform: {{ position: {vec((px - tx, py - ty, 0))}{ghost_scale} }}\n"
                            f"            components:\n              SpriteRenderer: {{ sprite: {sprite_ref(folder, t['sprite'])}_ghost }}")
        if tname in sc.get("hints", {}):
            # Just above the container's opening, clear of its front, so it reads as "this goes in here".
            hx, hy, hs = sc.get("hint_at", HINT_AT)
            kids.append(f"          - name: Hint\n            transform: {{ position: {vec((hx, hy, -2))}, scale: {f(hs)} }}\n"
                        f"            components:\n              SpriteRenderer: {{ sprite: {sprite_ref(folder, sc['hints'][tname])}_ghost }}")
        if kids:
            w("        children:")
            out.extend(kids)
    w("")
    if sc.get("containers"):
        w("  - name: Containers\n    children:")
        for sprite, (cx, cy) in sc["containers"]:
            # The opening sits 0.35 above the picture's centre: that is where things land.
            w(f"      - name: {camel(sprite)}Back\n        transform: {{ position: {vec((cx, cy - 0.35, 2))} }}")
            w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{folder}/{sprite}_back }}")
            w(f"      - name: {camel(sprite)}Front\n        transform: {{ position: {vec((cx, cy - 0.35, -1))} }}")
            w(f"        components:\n          SpriteRenderer: {{ sprite: sprites/{folder}/{sprite} }}")
        w("")
    w("  - name: Controller\n    components:")
    w(f"      {ctrl}:")
    w(f"        mode: {sc['mode']}\n        winScoreFromGame: {sc['win']}\n        winWindow: {{ ref: WinWindow }}")
    w("        _startPositions:")
    for i in range(len(starts)):
        w(f"          - {{ ref: Spots/Spot{i} }}")
    w("        _targetPositions:")
    for tname, _ in sc["targets"]:
        w(f"          - {{ ref: Places/{tname} }}")
    w("        parents:")
    for gname, _ in sc["groups"]:
        w(f"          - {{ ref: Groups/{gname} }}")
    if sc.get("tables"):
        # The drop is judged against the whole table; the thing then lands on its own dot.
        w("        tables:")
        for tname, _ in sc["targets"]:
            w(f"          - {{ ref: Places/{tname} }}")
    bx, by = sc.get("bounds", BOUNDS)
    w(f"        _bounds: [{f(bx)}, {f(by)}]\n        _scaleFromObject: [1, 1]")
    w(f"        _particleForModel: {sc['particle']}\n        _customScaleParticle: [0, 0]\n        _zPositionMultipleForParticle: -8")
    w("")
    # Groups: each starts on its own start marker with its things at its centre, hidden at scale 0.
    w("  - name: Groups\n    children:")
    for gi, (gname, things) in enumerate(sc["groups"]):
        sx, sy = starts[gi]
        w(f"      - name: {gname}\n        transform: {{ position: {vec((sx, sy, 0))} }}\n        components:\n          {parent_cls}:\n            models:")
        for t in things:
            w(f"              - {{ ref: \"Groups/{gname}/{t['name']}#{model_cls}\" }}")
        w("        children:")
        for t in things:
            path = f"Groups/{gname}/{t['name']}"
            tw, th = t["size"]
            radius = t["radius"] or max(0.6, round(0.42 * max(tw, th) / 100, 2))
            shadow_w = max(0.5, round(0.9 * tw / 200, 2))
            w(f"          - name: {t['name']}\n            template: templates/drag_model\n            transform: {{ scale: [0, 0, 0] }}")
            w("            components:")
            w(f"              CircleCollider2D: {{ radius: {f(radius)} }}")
            w(f"              {model_cls}:")
            w(f"                controller: {{ ref: \"Controller#{ctrl}\" }}")
            w(f"                collider: {{ ref: \"{path}#CircleCollider2D\" }}")
            w(f"                defaultParent: {{ ref: Groups/{gname} }}")
            w(f"                animator: {{ ref: \"{path}/Visual#Animator\" }}")
            w(f"                shadow: {{ ref: {path}/Shadow }}")
            if t["scale"]:
                w(f"                customScale: {vec(t['scale'])}")
            w(f"                customZPosition: {f(PLACED_Z)}\n                parentNumber: {gi}")
            if sc["own_places"]:
                w(f"                customPlace: {{ ref: Places/{sc['targets'][gi][0]}/{t['name']} }}")
            for k, v in t["extra"].items():
                w(f"                {k}: {v}")
            w("            overrides:")
            w(f"              Shadow: {{ transform: {{ position: {vec((0, -th / 200 + 0.08, 0))}, scale: [{f(shadow_w)}, {f(shadow_w)}] }} }}")
            visual = f"SpriteRenderer: {{ sprite: {sprite_ref(folder, t['sprite'])} }}"
            if sc.get("animator"):
                visual += f", Animator: {{ controller: animators/{sc['animator']} }}"
            w(f"              Visual: {{ components: {{ {visual} }} }}")
    w("")
    if sc.get("peek"):
        w("  - name: Peek\n    template: templates/peek\n")
    scene_tail(w)
    return "\n".join(out) + "\n"


def main():
    for sc in SCENES:
        with open(os.path.join(CONTENT, "scenes", sc["name"] + ".yaml"), "w") as fh:
            fh.write(scene_yaml(sc))
        outlined = [t["sprite"] for _, things in sc["groups"] for t in things] if sc["own_places"] else []
        outlined += list(sc.get("hints", {}).values())
        for sprite in outlined:
            src = sprite_file(sc["folder"], sprite)
            with open(src) as fh:
                text = fh.read()
            with open(src[:-len(".svg")] + "_ghost.svg", "w") as fh:
                fh.write(ghost(text))
        print("wrote", sc["name"])


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes content/scenes/MainMenu.yaml: the menu with its 25 game cards and the settings panel.

The cards are data: each one lists its pictures (sprite, size, resting place, starting scale or
alpha) and the positions its idle story moves them to, in card UI px from the card's centre, y up.
Run it from anywhere after changing a card:  python3 tools/menu/make_menu_scene.py
"""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "MainMenu.yaml")

CARD = 300          # card rect, the art's own pixels
CARD_SCALE = 0.92   # shown at 276 reference px
GAP = 20
ROWS = 2
VIEW_H = 600        # the strip's height, above it the settings gear

# mode, scene, pictures [(name, (w, h), (x, y), extra)], positions, extra card setup
# extra: {"scale": s} / {"alpha": a} / {"parent": index} / {"mask": True}
CARDS = [
    ("balloons", "Balloons", [
        ("cloud", (100, 60), (-60, 90), {}),
        ("plunger", (90, 70), (80, -40), {}),
        ("red", (64, 96), (-78, -10), {"scale": 0}),
        ("yellow", (64, 96), (-22, 18), {"scale": 0}),
        ("blue", (64, 96), (20, -30), {"scale": 0}),
    ], [(-60, 90), (-20, 95), (80, -40), (80, -75)]),
    ("bedroom", "Bedroom", [("teddy", (72, 80), (-75, -70), {})], [(-75, -70), (30, -8)]),
    ("cake", "Cake", [
        ("bottom", (120, 100), (-70, 20), {}),
        ("cream", (120, 100), (-70, 20), {}),
        ("top", (120, 120), (70, 60), {}),
        ("cherry", (120, 120), (70, 60), {}),
    ], [(0, -60), (-70, 20), (0, -10), (70, 60)]),
    ("cars_boats", "CarsBoats", [
        ("car", (74, 53), (-80, -70), {}),
        ("sailboat", (80, 84), (0, -20), {}),
        ("plane", (76, 50), (80, 50), {}),
    ], [(-80, -70), (0, -20), (80, 70), (-80, -50), (0, 0), (80, 50)]),
    ("cleaning", "Cleaning", [("sponge", (84, 70), (-60, -45), {})], [(-60, -45), (60, -45)]),
    ("clothes", "Clothes", [("tshirt", (72, 66), (-90, -40), {"mask": True})], [(-90, -40), (10, 0), (110, 0)]),
    ("conformity", "Conformity", [
        ("bone", (76, 40), (-70, -70), {}),
        ("heart", (100, 100), (45, -12), {"alpha": 0}),
    ], [(-70, -70), (45, -12)]),
    ("cooking", "Cooking", [
        ("spoon", (50, 100), (-22, 42), {}),
        ("carrot", (70, 50), (-80, -80), {}),
        ("tomato", (56, 54), (88, -80), {}),
        ("steam", (64, 56), (70, 62), {}),
    ], [(-22, 42), (22, 42)]),
    ("count", "Count", [
        ("apple", (60, 60), (-90, -70), {}),
        ("pear", (56, 64), (90, -70), {}),
        ("1", (48, 62), (-75, 82), {}),
        ("2", (48, 62), (-25, 82), {}),
        ("3", (48, 62), (25, 82), {}),
        ("4", (48, 62), (75, 82), {}),
    ], [(-90, -70), (90, -70), (-20, -20), (20, -20)]),
    ("food1", "Food1", [
        ("plate", (96, 96), (0, -72), {}),
        ("donut", (68, 68), (-82, 62), {}),
        ("cookie", (64, 64), (-84, -68), {}),
        ("orange", (68, 68), (84, -66), {}),
    ], []),
    ("food2", "Food2", [
        ("fish", (66, 50), (-80, -70), {}),
        ("milk", (44, 68), (0, -70), {}),
        ("cheese", (66, 52), (80, -70), {}),
    ], [(-80, -70), (0, -70), (80, -70), (-80, -20), (0, -20), (80, -20)]),
    ("fridge", "Fridge", [("milk", (50, 76), (-75, -72), {})], [(-75, -72), (40, 2)]),
    ("geometry", "Geometry", [
        ("star", (64, 64), (-40, 72), {}),
        ("triangle", (64, 64), (40, 72), {}),
        ("square", (62, 62), (-86, 10), {}),
        ("heart", (64, 64), (86, 10), {}),
    ], []),
    ("kitchen", "Kitchen", [("teacup", (72, 56), (-50, -62), {})], [(-50, -62), (52, 52)]),
    ("memory", "Memory", [("star", (72, 72), (0, -40), {})], [(0, -40), (0, 50)]),
    ("party", "Party", [("hat", (64, 80), (0, 42), {})], [(0, 42), (0, 66)]),
    ("presents", "Presents", [("gift", (132, 216), (0, -68), {})], []),
    ("puzzle", "Puzzle", [("piece", (144, 144), (0, 0), {})], []),
    ("ride_car", "RideCar", [("car", (76, 64), (0, -68), {"scale": 1.5})], [(0, -68), (0, 22)]),
    ("ride_train", "RideTrain", [
        ("train", (140, 100), (-45, -42), {}),
        ("smoke", (64, 50), (38, 62), {"parent": 0}),
    ], [(-45, -42), (45, -42)]),
    ("room", "Room", [("armchair", (96, 84), (-78, -70), {})], [(-78, -70), (40, -22)]),
    ("search", "Search", [("magnifier", (100, 100), (-50, -45), {})], [(-50, -45), (55, -40), (0, 50)]),
    ("sizes", "Sizes", [
        ("small", (50, 56), (-84, -42), {}),
        ("medium", (72, 80), (-18, -28), {}),
        ("big", (101, 112), (66, -10), {}),
    ], []),
    ("sorting_food", "SortingFood", [
        ("milk", (44, 72), (-30, -60), {}),
        ("cereal", (56, 76), (30, -60), {}),
    ], [(-30, -60), (30, -60), (-90, 20), (90, 20)]),
    ("window", "Window", [
        ("pot", (64, 72), (0, -60), {}),
        ("bird", (64, 52), (-48, 48), {}),
        ("sun", (76, 76), (52, 58), {}),
    ], []),
]

# The wardrobe opening of the clothes card (btn_clothes_mask) is x -45..60, y -85..85 in card UI px.
# The mask object stays centred on the card, so that the shirt under it moves in card space; only
# its right edge (the wardrobe's inner wall, where the shirt vanishes) has to match the opening.
CLOTHES_MASK_CENTRE = (0, 0)
CLOTHES_MASK_SIZE = (120, 170)

CONTENT = "Canvas/Cards/Content"


def num(v):
    return ("%g" % v)


def vec(v):
    return "[" + ", ".join(num(x) for x in v) + "]"


def card_yaml(index, mode, scene, pictures, positions, ind):
    col, row = divmod(index, ROWS)
    shown = CARD * CARD_SCALE
    x = GAP + col * (shown + GAP) + shown / 2
    y = -((VIEW_H - ROWS * shown - (ROWS - 1) * GAP) / 2 + row * (shown + GAP) + shown / 2)
    name = scene
    path = f"{CONTENT}/{name}"
    p = " " * ind
    out = []
    out.append(f"{p}- name: {name}")
    out.append(f"{p}  rect: {{ anchorMin: [0, 1], anchorMax: [0, 1], anchoredPosition: {vec((x, y))}, sizeDelta: [{CARD}, {CARD}], scale: {num(CARD_SCALE)} }}")
    out.append(f"{p}  components:")
    out.append(f"{p}    Image: {{ sprite: sprites/menu/btn_{mode}_face }}")
    out.append(f"{p}    Button:")
    out.append(f"{p}      onClick:")
    out.append(f"{p}        - {{ target: \"{path}#UIButton\", method: ClickGameButton }}")
    has_mask = any(extra.get("mask") for _, _, _, extra in pictures)
    refs = []
    for i, (obj, _, _, extra) in enumerate(pictures):
        if "parent" in extra:
            parent = pictures[extra["parent"]][0]
            refs.append(f"{path}/{parent}/{obj}#Image")
        elif extra.get("mask"):
            refs.append(f"{path}/Mask/{obj}#Image")
        else:
            refs.append(f"{path}/{obj}#Image")
    out.append(f"{p}    UIButton:")
    out.append(f"{p}      controller: {{ ref: \"MenuController#UIController\" }}")
    out.append(f"{p}      gameMode: {mode}")
    out.append(f"{p}      scenes: {scene}")
    out.append(f"{p}      mask: " + (f"{{ ref: \"{path}/Mask#RectMask\" }}" if has_mask else "~"))
    out.append(f"{p}      objects:")
    for r in refs:
        out.append(f"{p}        - {{ ref: \"{r}\" }}")
    out.append(f"{p}      positions: " + ("[" + ", ".join(vec(q) for q in positions) + "]" if positions else "[]"))
    out.append(f"{p}  children:")

    def picture(obj, size, pos, extra, ip, anchor=(0.5, 0.5)):
        q = " " * ip
        rect = f"anchorMin: {vec(anchor)}, anchorMax: {vec(anchor)}, anchoredPosition: {vec(pos)}, sizeDelta: {vec(size)}"
        if "scale" in extra:
            rect += f", scale: {num(extra['scale'])}"
        colour = ""
        if "alpha" in extra:
            colour = f", color: [1, 1, 1, {num(extra['alpha'])}]"
        lines = [f"{q}- name: \"{obj}\"",
                 f"{q}  rect: {{ {rect} }}",
                 f"{q}  components:",
                 f"{q}    Image: {{ sprite: sprites/menu/btn_{mode}_{obj}, raycastTarget: false{colour} }}"]
        kids = [k for k in pictures if k[3].get("parent") is not None and pictures[k[3]["parent"]][0] == obj]
        if kids:
            lines.append(f"{q}  children:")
            for k in kids:
                lines += picture(k[0], k[1], k[2], {kk: vv for kk, vv in k[3].items() if kk != "parent"}, ip + 4)
        return lines

    masked = []
    for obj, size, pos, extra in pictures:
        if "parent" in extra:
            continue
        if extra.get("mask"):
            masked.append((obj, size, pos, extra))
            continue
        out += picture(obj, size, pos, extra, ind + 4)
    if has_mask:
        cx, cy = CLOTHES_MASK_CENTRE
        w, h = CLOTHES_MASK_SIZE
        out.append(f"{p}    - name: Mask")
        out.append(f"{p}      rect: {{ anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: {vec((cx, cy))}, sizeDelta: {vec((w, h))} }}")
        out.append(f"{p}      components:")
        out.append(f"{p}        RectMask: {{ enabled: false }}")
        out.append(f"{p}      children:")
        anchor = (0.5, 0.5)
        for obj, size, pos, extra in masked:
            out += picture(obj, size, pos, {k: v for k, v in extra.items() if k != "mask"}, ind + 8, anchor)
    out.append(f"{p}    - name: Frame")
    out.append(f"{p}      rect: {{ anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }}")
    out.append(f"{p}      components:")
    out.append(f"{p}        Image: {{ sprite: sprites/menu/button_frame, raycastTarget: false }}")
    return out


def main():
    cols = (len(CARDS) + ROWS - 1) // ROWS
    shown = CARD * CARD_SCALE
    content_w = GAP + cols * (shown + GAP)
    lines = [
        "# The main menu. Written by tools/menu/make_menu_scene.py: change the cards there and run it.",
        "objects:",
        "  - name: Main Camera",
        "    tag: MainCamera",
        "    transform: { position: [0, 0, -30] }",
        "    components:",
        "      Camera: { orthographicSize: 6, backgroundColor: \"#8FD3F4\" }",
        "",
        "  # 1280 x 720 art shown over the camera's 21.3 x 12 units.",
        "  - name: Background",
        "    transform: { position: [0, 0, 10], scale: 1.6667 }",
        "    components:",
        "      SpriteRenderer: { sprite: sprites/menu/bg }",
        "",
        "  # Sound before the menu controller, so the switches find the audio controller when they apply the stored state.",
        "  - name: SoundSystem",
        "    template: templates/audio/sound_system",
        "",
        "  - name: Music",
        "    components:",
        "      GameSceneMusicManager: { playList: Music }",
        "",
        "  - name: PrefsManager",
        "    components:",
        "      PrefsManager: {}",
        "",
        "  - name: AnalitycController",
        "    components:",
        "      AnalitycController: {}",
        "",
        "  # Escape closes an open panel, else asks whether to quit.",
        "  - name: QuitMenu",
        "    components:",
        "      QuitMenu: {}",
        "",
        "  - name: EventSystem",
        "    components:",
        "      EventSystem: {}",
        "",
        "  - name: MenuController",
        "    components:",
        "      UIController:",
        "        musicImg: { ref: \"Canvas/SettingsPanel/Card/MusicSwitch#Image\" }",
        "        soundImg: { ref: \"Canvas/SettingsPanel/Card/SoundSwitch#Image\" }",
        "",
        "  - name: Canvas",
        "    components:",
        "      Canvas: {}",
        "      CanvasScaler: { referenceResolution: [1280, 720] }",
        "    children:",
        "      # The strip of cards: drag sideways to see them all.",
        "      - name: Cards",
        f"        rect: {{ anchorMin: [0, 0], anchorMax: [1, 0], pivot: [0.5, 0], anchoredPosition: [0, 0], sizeDelta: [0, {VIEW_H}] }}",
        "        components:",
        "          Image: { color: \"#FFFFFF00\" }",
        "          RectMask: {}",
        "          ScrollRect:",
        "            content: { ref: \"Canvas/Cards/Content#RectTransform\" }",
        "            horizontal: true",
        "            vertical: false",
        "        children:",
        "          - name: Content",
        f"            rect: {{ anchorMin: [0, 1], anchorMax: [0, 1], pivot: [0, 1], anchoredPosition: [0, 0], sizeDelta: [{num(content_w)}, {VIEW_H}] }}",
        "            children:",
    ]
    for i, (mode, scene, pictures, positions) in enumerate(CARDS):
        lines += card_yaml(i, mode, scene, pictures, positions, 14)
    lines += [
        "",
        "      - name: SettingsButton",
        "        rect: { anchorMin: [1, 1], anchorMax: [1, 1], pivot: [1, 1], anchoredPosition: [-14, -8], sizeDelta: [104, 104] }",
        "        components:",
        "          Image: { sprite: sprites/menu/settings_gear }",
        "          Button:",
        "            onClick:",
        "              - { target: \"MenuController#UIController\", method: Setting, arg: { ref: Canvas/SettingsPanel } }",
        "",
        "      # Over everything else; a tap beside the card closes it again.",
        "      - name: SettingsPanel",
        "        active: false",
        "        rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
        "        children:",
        "          - name: Backdrop",
        "            rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
        "            components:",
        "              Image: { color: \"#3B2A3566\" }",
        "              Button:",
        "                transition: None",
        "                onClick:",
        "                  - { target: \"MenuController#UIController\", method: Setting, arg: { ref: Canvas/SettingsPanel } }",
        "          - name: Card",
        "            rect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], sizeDelta: [560, 385] }",
        "            components:",
        "              Image: { sprite: sprites/menu/settings_panel }",
        "            children:",
        "              - name: MusicSwitch",
        "                rect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [-120, 0], sizeDelta: [150, 150] }",
        "                components:",
        "                  Image: { sprite: sprites/menu/music_note }",
        "                  Button:",
        "                    onClick:",
        "                      - { target: \"MenuController#UIController\", method: SetMusic }",
        "              - name: SoundSwitch",
        "                rect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [120, 0], sizeDelta: [150, 150] }",
        "                components:",
        "                  Image: { sprite: sprites/menu/speaker }",
        "                  Button:",
        "                    onClick:",
        "                      - { target: \"MenuController#UIController\", method: SetSound }",
        "              # The parent's language choice: flags, nothing to read.",
        "              - name: Language",
        "                template: templates/lang/language_row",
        "                rect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [104, -108], sizeDelta: [292, 84] }",
    ]
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {os.path.relpath(OUT)}: {len(CARDS)} cards, strip {num(content_w)} px wide")


if __name__ == "__main__":
    main()

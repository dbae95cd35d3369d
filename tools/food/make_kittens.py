#!/usr/bin/env python3
"""Cuts the three kitten sprites (content/sprites/char/<name>.svg) into the pictures of their
skeletons (content/sprites/kittens/<name>_<part>.svg) and writes each skeleton with its "idle" and
"eating" animations (content/skeletons/kitten_<name>.yaml).

Every part keeps the whole kitten's canvas, so the pieces line up exactly where the drawing had
them; a part's offset from its bone is then the canvas centre seen from the bone's pivot. The eyes
shut, the happy eyes and the mouth the drawing lacks are drawn here in the same line.

Run it from anywhere after changing a kitten:  python3 tools/food/make_kittens.py
"""
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "content"))
W, H = 300, 340
CX, CY = W / 2, H / 2

KITTENS = {
    # name: where the tail leaves the body (canvas px), which way it sways first, and the length of
    # its idle cycle and the moment it blinks: each kitten keeps its own rhythm, so the three sitting
    # side by side never breathe or blink in step.
    "lumella": dict(tail=(214, 300), sway=1, idle=3.2, blink=2.7),
    "fennick": dict(tail=(86, 300), sway=-1, idle=3.7, blink=1.3),
    "zorvan": dict(tail=(212, 298), sway=1, idle=2.9, blink=2.05),
}

# Pivots in canvas px (y down): each bone turns about its own.
PIVOTS = {"body": (150, 324), "paws": (150, 236), "head": (150, 205), "ear_l": (98, 78), "ear_r": (202, 78)}

INK = "#3B2A35"
EYES_SHUT = ('<path d="M88,140 Q106,152 124,140 M176,140 Q194,152 212,140" fill="none" stroke-width="7"/>\n'
             '    <path d="M90,138 L84,132 M210,138 L216,132" fill="none" stroke-width="4"/>')
EYES_HAPPY = '<path d="M88,146 Q106,124 124,146 M176,146 Q194,124 212,146" fill="none" stroke-width="8"/>'
MOUTH_CLOSED = '<path d="M150,168 L150,173 M134,172 Q142,182 150,173 Q158,182 166,172" fill="none" stroke-width="5"/>'
MOUTH_OPEN = ('<path d="M132,172 Q150,178 168,172 Q165,198 150,198 Q135,198 132,172Z" fill="#C9485B" stroke-width="5"/>\n'
              '    <path d="M139,191 Q150,183 161,191 Q156,197 150,197 Q144,197 139,191Z" fill="#FF8FB8" stroke="none"/>')


def classify(lines):
    """Sorts the drawing's elements into parts, keeping their painting order."""
    parts = {k: [] for k in ("tail", "body", "paws", "ear_l", "ear_r", "head", "eyes_open", "mouth")}
    stage = "tail"
    for ln in lines:
        s = ln.strip()
        if 'd="M150,198' in s:
            stage = "body"
        elif 'd="M150,50 C212,50' in s:
            stage = "head"
        if stage == "body" and re.search(r'<path d="M(\d+),(\d+) C', s) and int(re.search(r'M(\d+),(\d+)', s).group(2)) < 130:
            stage = "ears"
        if stage == "tail":
            parts["tail"].append(s)
        elif stage == "body":
            if s.startswith("<ellipse") and re.search(r'cy="25\d"', s):
                parts["paws"].append(s)
            else:
                parts["body"].append(s)
        elif stage == "ears":
            x = int(re.search(r'M(\d+),', s).group(1))
            if 115 < x < 185:
                parts["head"].append(s)  # a tuft of fur between the ears
            else:
                parts["ear_l" if x < 150 else "ear_r"].append(s)
        else:
            if (s.startswith("<ellipse") and 'fill="#3B2A35"' in s) or (s.startswith("<circle") and 'fill="#FFFFFF"' in s and re.search(r'cx="(100|112|188|200)"', s)) \
                    or s.startswith('<path d="M90,128 L82,121'):
                parts["eyes_open"].append(s)
            elif s.startswith('<path d="M150,169 L150,174') or s.startswith('<path d="M128,174') or s.startswith('<path d="M138,193'):
                parts["mouth"].append(s)
            else:
                parts["head"].append(s)
    return parts


def svg(elements):
    body = "\n    ".join(elements)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">\n'
            f'  <g stroke="{INK}" stroke-linejoin="round" stroke-linecap="round">\n    {body}\n  </g>\n</svg>\n')


def units(p, origin):
    """Canvas px (y down) relative to origin, as units (y up)."""
    return ((p[0] - origin[0]) / 100, -(p[1] - origin[1]) / 100)


def f(v):
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def vec(p):
    return "[" + ", ".join(f(x) for x in p) + "]"


def skeleton(name, k):
    tail = k["tail"]
    sway = k["sway"]
    piv = dict(PIVOTS, tail=tail)
    centre = (CX, CY)
    spr = lambda part: f"sprites/kittens/{name}_{part}"
    off = lambda bone: vec(units(centre, piv[bone]))
    # Bone rest positions relative to the parent bone's pivot; the body's to the character's object (the canvas centre).
    rest = {
        "body": units(piv["body"], centre),
        "tail": units(tail, piv["body"]),
        "paws": units(piv["paws"], piv["body"]),
        "head": units(piv["head"], piv["body"]),
        "ear_l": units(piv["ear_l"], piv["head"]),
        "ear_r": units(piv["ear_r"], piv["head"]),
    }
    o = []
    w = o.append
    w(f"# {name.capitalize()}, the kitten of the feeding games. Written by tools/food/make_kittens.py.")
    w("# \"idle\" breathes, sways the tail, tilts the head, twitches an ear and blinks; \"eating\" chews")
    w("# with happy eyes, paws up and a quick tail.")
    w("defaultAnimation: idle\nblend: 0.2\nbones:")
    w(f"  - name: body\n    position: {vec(rest['body'])}\n    parts:")
    w(f"      - {{ name: torso, sprite: {spr('body')}, order: 1, offset: {off('body')} }}")
    w(f"  - name: tail\n    parent: body\n    position: {vec(rest['tail'])}\n    parts:")
    w(f"      - {{ name: tail_fur, sprite: {spr('tail')}, order: 0, offset: {off('tail')} }}")
    w(f"  - name: paws\n    parent: body\n    position: {vec(rest['paws'])}\n    parts:")
    w(f"      - {{ name: front_paws, sprite: {spr('paws')}, order: 6, offset: {off('paws')} }}")
    w(f"  - name: head\n    parent: body\n    position: {vec(rest['head'])}\n    parts:")
    w(f"      - {{ name: face, sprite: {spr('head')}, order: 3, offset: {off('head')} }}")
    w(f"      - {{ name: eyes, sprite: {spr('eyes_open')}, order: 4, offset: {off('head')} }}")
    w(f"      - {{ name: mouth, sprite: {spr('mouth_closed')}, order: 4, offset: {off('head')} }}")
    for ear in ("ear_l", "ear_r"):
        w(f"  - name: {ear}\n    parent: head\n    position: {vec(rest[ear])}\n    parts:")
        w(f"      - {{ name: {ear}_fur, sprite: {spr(ear)}, order: 2, offset: {off(ear)} }}")
    s = sway
    w("animations:")
    L = k["idle"]
    q = lambda x: f(x * L / 3.2)
    b = k["blink"]
    w(f"  - name: idle\n    loop: true\n    length: {f(L)}\n    bones:")
    w("      body:\n        scale:")
    w(f"          - {{ time: 0, value: [1, 1], ease: inOutSine }}\n          - {{ time: {q(1.6)}, value: [1.02, 1.035], ease: inOutSine }}\n          - {{ time: {f(L)}, value: [1, 1] }}")
    w("      head:\n        rotation:")
    w(f"          - {{ time: 0, value: 0, ease: inOutSine }}\n          - {{ time: {q(0.8)}, value: {3 * s}, ease: inOutSine }}\n          - {{ time: {q(2.4)}, value: {-3 * s}, ease: inOutSine }}\n          - {{ time: {f(L)}, value: 0 }}")
    w("        position:")
    w(f"          - {{ time: 0, value: [0, 0], ease: inOutSine }}\n          - {{ time: {q(1.6)}, value: [0, 0.03], ease: inOutSine }}\n          - {{ time: {f(L)}, value: [0, 0] }}")
    w("      tail:\n        rotation:")
    w(f"          - {{ time: 0, value: 0, ease: inOutSine }}\n          - {{ time: {q(0.8)}, value: {10 * s}, ease: inOutSine }}\n          - {{ time: {q(2.4)}, value: {-8 * s}, ease: inOutSine }}\n          - {{ time: {f(L)}, value: 0 }}")
    w("      ear_r:\n        rotation:")
    e = min((b + 0.7) % L, L - 0.35)
    w(f"          - {{ time: 0, value: 0 }}\n          - {{ time: {f(e)}, value: 0, ease: outSine }}\n          - {{ time: {f(e + 0.08)}, value: -14, ease: inOutSine }}\n          - {{ time: {f(e + 0.28)}, value: 0 }}")
    w("    parts:\n      eyes:")
    w(f"        - {{ time: 0, sprite: {spr('eyes_open')} }}\n        - {{ time: {f(b)}, sprite: {spr('eyes_shut')} }}\n        - {{ time: {f(b + 0.14)}, sprite: {spr('eyes_open')} }}")
    w(f"      mouth:\n        - {{ time: 0, sprite: {spr('mouth_closed')} }}")
    # Chewing: the mouth opens and shuts three times a cycle, the head nods with it.
    w("  - name: eating\n    loop: true\n    length: 1.2\n    bones:")
    w("      body:\n        scale:")
    w("          - { time: 0, value: [1, 1], ease: inOutSine }\n          - { time: 0.6, value: [1.03, 0.98], ease: inOutSine }\n          - { time: 1.2, value: [1, 1] }")
    w("      head:\n        position:")
    keys = []
    for i in range(6):
        t = i * 0.2
        keys.append(f"          - {{ time: {f(t)}, value: [0, 0], ease: inOutSine }}")
        keys.append(f"          - {{ time: {f(t + 0.1)}, value: [0, -0.05], ease: inOutSine }}")
    keys.append("          - { time: 1.2, value: [0, 0] }")
    o.extend(keys)
    w("        rotation:")
    w(f"          - {{ time: 0, value: 0, ease: inOutSine }}\n          - {{ time: 0.3, value: {4 * s}, ease: inOutSine }}\n          - {{ time: 0.9, value: {-4 * s}, ease: inOutSine }}\n          - {{ time: 1.2, value: 0 }}")
    w("      paws:\n        position:")
    w("          - { time: 0, value: [0, 0.1], ease: inOutSine }\n          - { time: 0.3, value: [0, 0.16], ease: inOutSine }\n          - { time: 0.6, value: [0, 0.1], ease: inOutSine }\n          - { time: 0.9, value: [0, 0.16], ease: inOutSine }\n          - { time: 1.2, value: [0, 0.1] }")
    w("      tail:\n        rotation:")
    w(f"          - {{ time: 0, value: {-6 * s}, ease: inOutSine }}\n          - {{ time: 0.6, value: {16 * s}, ease: inOutSine }}\n          - {{ time: 1.2, value: {-6 * s} }}")
    for ear, a in (("ear_l", 8), ("ear_r", -8)):
        w(f"      {ear}:\n        rotation:")
        w(f"          - {{ time: 0, value: 0, ease: inOutSine }}\n          - {{ time: 0.6, value: {a}, ease: inOutSine }}\n          - {{ time: 1.2, value: 0 }}")
    w("    parts:")
    w(f"      eyes:\n        - {{ time: 0, sprite: {spr('eyes_happy')} }}")
    w("      mouth:")
    for i in range(6):
        t = i * 0.2
        w(f"        - {{ time: {f(t)}, sprite: {spr('mouth_open')} }}")
        w(f"        - {{ time: {f(t + 0.1)}, sprite: {spr('mouth_closed')} }}")
    return "\n".join(o) + "\n"


def main():
    for name, k in KITTENS.items():
        with open(os.path.join(CONTENT, "sprites", "char", name + ".svg")) as fh:
            text = fh.read()
        inner = text[text.index("<g ") :]
        inner = inner[inner.index(">") + 1 : inner.rindex("</g>")]
        lines = [ln for ln in inner.strip().splitlines() if ln.strip()]
        # Bows and other nested groups stay whole, on the head.
        merged, depth, buf = [], 0, []
        for ln in lines:
            s = ln.strip()
            if s.startswith("<g"):
                depth += 1
            if depth:
                buf.append(s)
                if s.startswith("</g>"):
                    depth -= 1
                    if depth == 0:
                        merged.append(" ".join(buf))
                        buf = []
                continue
            merged.append(s)
        parts = classify(merged)
        drawn_open = any('M128,174' in s for s in parts["mouth"])
        out = {
            "tail": parts["tail"], "body": parts["body"], "paws": parts["paws"],
            "ear_l": parts["ear_l"], "ear_r": parts["ear_r"], "head": parts["head"],
            "eyes_open": parts["eyes_open"], "eyes_shut": [EYES_SHUT], "eyes_happy": [EYES_HAPPY],
            "mouth_closed": [MOUTH_CLOSED] if drawn_open else parts["mouth"],
            "mouth_open": parts["mouth"] if drawn_open else [MOUTH_OPEN],
        }
        for part, elements in out.items():
            assert elements, (name, part)
            with open(os.path.join(CONTENT, "sprites", "kittens", f"{name}_{part}.svg"), "w") as fh:
                fh.write(svg(elements))
        with open(os.path.join(CONTENT, "skeletons", f"kitten_{name}.yaml"), "w") as fh:
            fh.write(skeleton(name, k))
        print("wrote", name, {p: len(e) for p, e in out.items()})


if __name__ == "__main__":
    main()

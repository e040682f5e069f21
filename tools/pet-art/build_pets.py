#!/usr/bin/env python3
"""Draws the seven pets of Cuddle Clinic as separate SVG parts, one folder a pet.

Every pet is authored in one shared "pet space" (SVG units, 100 = 1 world unit, y down,
origin on the ground at the centre of the body's base). Each part is written to its own file
with its pivot at the centre of a symmetric viewBox, so placing a part at its rig position
rebuilds the pet. The rig (positions and sorting orders) is written to content/art/pets/preview/rig.json and into the table of content/art/PETS.md.

    python3 build_pets.py            # writes content/art/pets/<kind>/*.svg and rig.json
    python3 preview.py               # composes the pets from the rig and renders PNGs
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
PETS_DIR = os.path.join(REPO, "content", "art", "pets")
RIG = os.path.join(PETS_DIR, "preview", "rig.json")

INK = "#3b2a20"
INK_SOFT = "#6b4a36"
MILK = "#fffaf2"
WHITE = "#ffffff"
BLUSH = "#ff9fb0"
TONGUE = "#ff8aa0"
TONGUE_DEEP = "#e8667f"
MOUTH = "#8c2f3f"
MOUTH_DEEP = "#6a2030"
PINK_INNER = "#ffb3c6"
NOSE_PINK = "#f27a97"
WATER = "#6cc4f0"
WATER_LINE = "#2f86c1"
FOAM = "#ffffff"
FOAM_SHADE = "#cfe9f7"
FOAM_LINE = "#9ccbe6"
XRAY = "#16305a"
XRAY_FRAME = "#24497f"
XRAY_GHOST = "#2a528c"
BONE = "#eef6ff"
WOUND = "#e2474b"
WOUND_DEEP = "#b8323a"
PLASTER = "#f6cf9f"
PLASTER_PAD = "#e8b47c"

KINDS = ["cat", "puppy", "bunny", "bear", "piglet", "fox", "duck"]

COL = {
    "cat":    dict(fur="#a9b6cc", shade="#8f9bb5", mark="#7c88a6", light="#eef1f7", inner=PINK_INNER, nose=NOSE_PINK),
    "puppy":  dict(fur="#f2cf9a", shade="#dfb47c", mark="#9a5f38", light="#fff0d8", inner="#c98757", nose="#4a3328"),
    "bunny":  dict(fur="#e8e1f3", shade="#cfc4e4", mark="#c9bde0", light="#fffaf2", inner=PINK_INNER, nose=NOSE_PINK),
    "bear":   dict(fur="#a86b43", shade="#8e5734", mark="#7d4b2c", light="#e9c59a", inner="#e9c59a", nose="#4a2c1c"),
    "piglet": dict(fur="#ffb4c2", shade="#f59aad", mark="#f0869e", light="#ffd6de", inner="#f0869e", nose="#f0869e"),
    "fox":    dict(fur="#f07a32", shade="#d9642a", mark="#5a3526", light="#fff3e2", inner="#fff3e2", nose="#3b2a20"),
    "duck":   dict(fur="#ffd83d", shade="#f2b81c", mark="#f2b81c", light="#fff2a6", inner="#ff9a2e", nose="#ff9a2e"),
}
BILL = "#ff9a2e"
BILL_DEEP = "#e9781a"

W_MAIN = 7
W_MED = 5
W_FINE = 4

# ---------------------------------------------------------------- shared layout (pet space)
HEAD_C = (0, -275)
EYE_L = (-54, -268)
EYE_R = (54, -268)
EYE_RX, EYE_RY = 30, 35
PUPIL_R = 17
NOSE_C = (0, -230)
LIPS_C = (0, -203)
TONGUE_C = (0, -196)
WOUND_C = (-90, -52)

# Sorting order offsets from the pet's base order.
ORDER = {
    "tail": -1, "body": 0, "ear_left": 1, "ear_right": 1, "head": 2, "hair_tuft": 3,
    "wound": 3, "plaster": 4, "eye_left": 4, "eye_right": 4, "pupil": 5, "eyes_closed": 6,
    "shadow": -2, "nose": 8, "lips_happy": 6, "lips_sad": 6, "tongue": 7, "foam": 9, "water_drops": 10,
}

_uid = [0]


def uid(prefix):
    _uid[0] += 1
    return f"{prefix}{_uid[0]}"


def f(v):
    v = round(v, 1)
    return str(int(v)) if v == int(v) else str(v)


def ln(fill=None, stroke=INK, w=W_MAIN, extra=""):
    a = []
    a.append(f'fill="{fill}"' if fill else 'fill="none"')
    if stroke:
        a.append(f'stroke="{stroke}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"')
    if extra:
        a.append(extra)
    return " ".join(a)


def path(d, fill=None, stroke=INK, w=W_MAIN, extra=""):
    return f'<path d="{d}" {ln(fill, stroke, w, extra)}/>'


def ellipse(cx, cy, rx, ry, fill=None, stroke=INK, w=W_MAIN, extra=""):
    return f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" {ln(fill, stroke, w, extra)}/>'


def circle(cx, cy, r, fill=None, stroke=INK, w=W_MAIN, extra=""):
    return f'<circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" {ln(fill, stroke, w, extra)}/>'


def g(inner, tx=0, ty=0, extra=""):
    t = f' transform="translate({f(tx)} {f(ty)})"' if (tx or ty) else ""
    e = f" {extra}" if extra else ""
    return f"<g{t}{e}>" + "".join(inner) + "</g>"


def mirror(inner):
    return '<g transform="scale(-1 1)">' + "".join(inner) + "</g>"


def clipped(shape_d, inner):
    """Draws `inner` clipped to the path `shape_d`."""
    cid = uid("c")
    return (f'<defs><clipPath id="{cid}"><path d="{shape_d}"/></clipPath></defs>'
            f'<g clip-path="url(#{cid})">' + "".join(inner) + "</g>")


def shaded(shape_d, fill, shade, dx=-14, dy=-12, extra_inside=(), w=W_MAIN):
    """A filled, outlined shape with a flat darker crescent on its lower right."""
    return (path(shape_d, fill=shade, stroke=None)
            + clipped(shape_d, [f'<g transform="translate({dx} {dy})">' + path(shape_d, fill=fill, stroke=None) + "</g>"]
                      + list(extra_inside))
            + path(shape_d, stroke=INK, w=w))


def capsule(x1, y1, x2, y2, width, fill, w=W_MAIN):
    d = f"M {f(x1)} {f(y1)} L {f(x2)} {f(y2)}"
    return (path(d, stroke=INK, w=width + 2 * w) + path(d, stroke=fill, w=width))


def gloss(cx, cy, rx, ry, op=0.8):
    return ellipse(cx, cy, rx, ry, fill=WHITE, stroke=None, extra=f'opacity="{op}"')


class Part:
    def __init__(self, body, pivot, half):
        self.body = body if isinstance(body, str) else "".join(body)
        self.pivot = pivot
        self.half = half


def write_svg(kind, name, part):
    hx, hy = part.half
    px, py = part.pivot
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" version="1.1" '
           f'viewBox="{f(-hx)} {f(-hy)} {f(2 * hx)} {f(2 * hy)}">'
           f'<g transform="translate({f(-px)} {f(-py)})">{part.body}</g></svg>\n')
    os.makedirs(os.path.join(PETS_DIR, kind), exist_ok=True)
    with open(os.path.join(PETS_DIR, kind, name + ".svg"), "w") as fh:
        fh.write(svg)


# ---------------------------------------------------------------- heads
def head_shape(kind):
    """Head outline, head-local (centre 0,0)."""
    if kind == "cat":
        return ("M 0 -106 C 72 -106 118 -70 120 -12 C 121 22 116 40 132 60 C 104 70 86 104 0 108 "
                "C -86 104 -104 70 -132 60 C -116 40 -121 22 -120 -12 C -118 -70 -72 -106 0 -106 Z")
    if kind == "puppy":
        return ("M 0 -104 C 82 -104 124 -62 124 0 C 124 62 82 108 0 108 "
                "C -82 108 -124 62 -124 0 C -124 -62 -82 -104 0 -104 Z")
    if kind == "bunny":
        return ("M 0 -108 C 74 -108 114 -64 116 -4 C 118 38 110 62 96 80 C 74 104 38 110 0 110 "
                "C -38 110 -74 104 -96 80 C -110 62 -118 38 -116 -4 C -114 -64 -74 -108 0 -108 Z")
    if kind == "bear":
        return ("M 0 -106 C 78 -106 122 -64 122 2 C 122 64 80 108 0 108 "
                "C -80 108 -122 64 -122 2 C -122 -64 -78 -106 0 -106 Z")
    if kind == "piglet":
        return ("M 0 -102 C 84 -102 128 -60 128 4 C 128 66 82 106 0 106 "
                "C -82 106 -128 66 -128 4 C -128 -60 -84 -102 0 -102 Z")
    if kind == "fox":
        return ("M 0 -104 C 74 -104 114 -66 118 -10 C 120 22 130 44 146 62 C 108 74 66 106 0 108 "
                "C -66 106 -108 74 -146 62 C -130 44 -120 22 -118 -10 C -114 -66 -74 -104 0 -104 Z")
    if kind == "duck":
        return ("M 0 -106 C 76 -106 118 -62 118 0 C 118 62 76 106 0 106 "
                "C -76 106 -118 62 -118 0 C -118 -62 -76 -106 0 -106 Z")
    raise KeyError(kind)


def eye_zone_fill(kind, side):
    """The colour of the fur around an eye (used by the closed-eyes lids)."""
    c = COL[kind]
    if kind == "puppy" and side < 0:
        return c["mark"]
    return c["fur"]


def philtrum():
    return path(f"M 0 {NOSE_C[1] - HEAD_C[1] + 6} L 0 {LIPS_C[1] - HEAD_C[1] - 4}", stroke=INK, w=W_MED)


def head(kind):
    c = COL[kind]
    hs = head_shape(kind)
    inside = []   # drawn inside the head clip, above the fill
    over = []     # drawn above the outline
    ey = EYE_L[1] - HEAD_C[1]
    mz = LIPS_C[1] - HEAD_C[1] - 10  # muzzle centre (head-local)
    if kind == "cat":
        for sx in (-1, 1):
            pass
        inside += [path("M -14 -108 Q -10 -80 -4 -62 Q 0 -58 4 -62 Q 10 -80 14 -108 Z", fill=c["mark"], stroke=None),
                   path("M -48 -100 Q -40 -80 -30 -70 Q -26 -68 -26 -74 Q -28 -90 -28 -104 Z", fill=c["mark"], stroke=None),
                   path("M 48 -100 Q 40 -80 30 -70 Q 26 -68 26 -74 Q 28 -90 28 -104 Z", fill=c["mark"], stroke=None),
                   path("M -124 10 Q -100 14 -90 20 Q -100 26 -124 26 Z", fill=c["mark"], stroke=None),
                   path("M 124 10 Q 100 14 90 20 Q 100 26 124 26 Z", fill=c["mark"], stroke=None)]
        inside += [ellipse(-24, mz + 4, 34, 26, fill=c["light"], stroke=None),
                   ellipse(24, mz + 4, 34, 26, fill=c["light"], stroke=None),
                   ellipse(0, mz + 22, 26, 18, fill=c["light"], stroke=None)]
        for sx in (-1, 1):
            over += [path(f"M {sx*58} {mz - 6} L {sx*128} {mz - 18}", stroke=INK_SOFT, w=W_FINE),
                     path(f"M {sx*60} {mz + 6} L {sx*130} {mz + 10}", stroke=INK_SOFT, w=W_FINE)]
        over.append(philtrum())
    elif kind == "puppy":
        inside += [path("M -104 -50 C -60 -70 -16 -44 -12 -6 C -8 30 -40 46 -80 40 C -112 34 -130 -30 -104 -50 Z",
                        fill=c["mark"], stroke=None)]
        inside += [ellipse(0, mz + 6, 62, 44, fill=c["light"], stroke=None),
                   path("M -14 -104 Q 0 -70 14 -104 Z", fill=c["light"], stroke=None)]
        over.append(philtrum())
    elif kind == "bunny":
        inside += [ellipse(-22, mz + 6, 28, 22, fill=c["light"], stroke=None),
                   ellipse(22, mz + 6, 28, 22, fill=c["light"], stroke=None),
                   ellipse(0, mz + 22, 22, 16, fill=c["light"], stroke=None)]
        over.append(philtrum())
    elif kind == "bear":
        inside += [ellipse(0, mz + 4, 60, 44, fill=c["light"], stroke=None)]
        over.append(ellipse(0, mz + 4, 60, 44, stroke=INK, w=W_MED))
        over.append(philtrum())
    elif kind == "piglet":
        inside += [ellipse(0, mz + 30, 54, 22, fill=c["light"], stroke=None)]
    elif kind == "fox":
        mask = ("M -150 64 C -124 36 -86 34 -56 46 C -36 36 -18 34 0 44 C 18 34 36 36 56 46 "
                "C 86 34 124 36 150 64 L 150 130 L -150 130 Z")
        inside += [path(mask, fill=c["light"], stroke=None)]
        inside += [path("M -10 -106 Q 0 -86 10 -106 Z", fill=c["shade"], stroke=None)]
        over.append(philtrum())
    elif kind == "duck":
        inside += [ellipse(0, mz + 18, 66, 34, fill=c["light"], stroke=None)]
        over.append(path("M -4 -104 C -16 -130 -2 -146 14 -140 C 4 -136 2 -126 10 -118 C 18 -130 32 -128 36 -118 "
                         "C 22 -118 16 -110 14 -102", fill=c["fur"], stroke=INK, w=W_MED))
    # blush
    for sx in (-1, 1):
        inside.append(ellipse(sx * 86, ey + 40, 20, 12, fill=BLUSH, stroke=None, extra='opacity="0.55"'))
    body = [shaded(hs, c["fur"], c["shade"], extra_inside=inside)] + over
    if kind == "duck":
        body = [over[0], shaded(hs, c["fur"], c["shade"], extra_inside=inside)]
    hx, hy = HEAD_C
    return Part(g(body, hx, hy), HEAD_C, (160, 160 if kind == "duck" else 140))


# ---------------------------------------------------------------- ears
def ear_left(kind):
    c = COL[kind]
    if kind == "cat":
        d = "M -122 -318 C -126 -370 -116 -414 -102 -438 C -96 -448 -86 -446 -80 -440 C -62 -418 -48 -392 -34 -366 Z"
        inner = "M -108 -340 C -110 -378 -102 -408 -94 -422 C -80 -404 -68 -384 -58 -364 Z"
        body = [shaded(d, c["fur"], c["shade"]), path(inner, fill=c["inner"], stroke=INK_SOFT, w=W_FINE)]
        return Part(body, (-80, -382), (58, 76))
    if kind == "puppy":
        d = ("M -92 -372 C -138 -378 -168 -330 -166 -262 C -165 -222 -150 -200 -130 -206 "
             "C -108 -214 -100 -262 -84 -322 C -80 -342 -80 -362 -92 -372 Z")
        spot = ellipse(-140, -236, 16, 22, fill="#7f4c2c", stroke=None)
        return Part([shaded(d, c["mark"], "#83502f", extra_inside=[spot])], (-124, -290), (58, 98))
    if kind == "bunny":
        d = ("M -40 -350 C -70 -380 -86 -460 -78 -508 C -72 -538 -44 -546 -30 -522 "
             "C -12 -490 -10 -410 -14 -352 Z")
        inner = ("M -36 -368 C -58 -400 -66 -462 -60 -496 C -56 -514 -44 -516 -38 -502 "
                 "C -28 -472 -26 -414 -28 -372 Z")
        body = [shaded(d, c["fur"], c["shade"]), path(inner, fill=c["inner"], stroke=None)]
        return Part(body, (-46, -445), (50, 112))
    if kind == "bear":
        d = "M -126 -364 A 40 40 0 1 1 -54 -330 L -90 -330 Z"
        d = ("M -90 -404 C -66 -404 -50 -386 -50 -364 C -50 -350 -56 -340 -64 -334 L -116 -334 "
             "C -124 -340 -130 -350 -130 -364 C -130 -386 -114 -404 -90 -404 Z")
        body = [shaded(d, c["fur"], c["shade"]), ellipse(-90, -362, 22, 20, fill=c["inner"], stroke=None)]
        return Part(body, (-90, -370), (50, 46))
    if kind == "piglet":  # soft ears that point outwards and flop over at the tip
        d = ("M -108 -322 C -132 -338 -156 -362 -166 -390 C -170 -402 -162 -410 -150 -408 "
             "C -112 -402 -74 -390 -44 -370 Z")
        inner = "M -104 -340 C -122 -352 -138 -368 -146 -388 C -116 -386 -88 -378 -66 -366 Z"
        flap = ("M -166 -390 C -170 -402 -162 -410 -150 -408 C -136 -406 -124 -402 -114 -398 "
                "C -120 -380 -134 -360 -148 -352 C -158 -360 -164 -376 -166 -390 Z")
        body = [shaded(d, c["fur"], c["shade"]), path(inner, fill=c["inner"], stroke=None),
                path(flap, fill=c["shade"], stroke=INK, w=W_MED)]
        return Part(body, (-106, -368), (78, 60))
    if kind == "fox":
        d = ("M -128 -314 C -134 -370 -126 -426 -112 -458 C -106 -470 -94 -470 -88 -460 "
             "C -64 -428 -48 -396 -34 -360 Z")
        tip = path("M -150 -420 C -120 -428 -96 -424 -70 -410 L -60 -480 L -150 -480 Z", fill=c["mark"], stroke=None)
        inner = "M -112 -336 C -116 -374 -110 -410 -102 -432 C -84 -410 -70 -384 -58 -360 Z"
        body = [shaded(d, c["fur"], c["shade"], extra_inside=[tip]), path(inner, fill=c["inner"], stroke=None)]
        return Part(body, (-82, -390), (60, 86))
    if kind == "duck":  # the duckling's "ears" are its little wings
        d = ("M -92 -170 C -124 -160 -142 -116 -136 -70 C -132 -46 -118 -38 -106 -50 "
             "C -96 -60 -96 -74 -88 -80 C -78 -100 -74 -140 -92 -170 Z")
        feath = path("M -130 -84 Q -118 -80 -110 -88 M -132 -104 Q -118 -100 -108 -110", stroke=INK_SOFT, w=W_FINE)
        return Part([shaded(d, c["fur"], c["shade"]), feath], (-112, -104), (40, 76))
    raise KeyError(kind)


def ear_right(kind):
    p = ear_left(kind)
    return Part(mirror([p.body]), (-p.pivot[0], p.pivot[1]), p.half)


# ---------------------------------------------------------------- body
BODY_D = ("M 0 -208 C 62 -208 98 -168 106 -104 C 114 -44 110 -12 94 0 L -94 0 "
          "C -110 -12 -114 -44 -106 -104 C -98 -168 -62 -208 0 -208 Z")
DUCK_BODY_D = ("M 0 -206 C 70 -206 118 -150 118 -84 C 118 -30 84 -2 0 -2 "
               "C -84 -2 -118 -30 -118 -84 C -118 -150 -70 -206 0 -206 Z")


def body(kind):
    c = COL[kind]
    out = []
    if kind == "duck":
        inside = [ellipse(0, -70, 62, 56, fill=c["light"], stroke=None)]
        out.append(shaded(DUCK_BODY_D, c["fur"], c["shade"], extra_inside=inside))
        for sx in (-1, 1):
            foot = (f"M {sx*20} -14 C {sx*30} -20 {sx*50} -20 {sx*62} -14 L {sx*92} 2 "
                    f"C {sx*84} 10 {sx*74} 8 {sx*68} 6 C {sx*62} 14 {sx*48} 14 {sx*42} 8 "
                    f"C {sx*34} 14 {sx*18} 12 {sx*14} 2 C {sx*12} -6 {sx*14} -10 {sx*20} -14 Z")
            out.append(path(foot, fill=BILL, stroke=INK, w=W_MED))
        return Part(out, (0, -100), (135, 120))
    inside = []
    belly_c = c["light"]
    if kind == "cat":
        for sx in (-1, 1):
            inside += [path(f"M {sx*110} -150 Q {sx*88} -146 {sx*78} -136 Q {sx*90} -132 {sx*110} -134 Z", fill=c["mark"], stroke=None),
                       path(f"M {sx*114} -110 Q {sx*90} -106 {sx*80} -96 Q {sx*92} -92 {sx*114} -94 Z", fill=c["mark"], stroke=None)]
    if kind == "puppy":
        inside.append(ellipse(78, -150, 30, 24, fill=c["mark"], stroke=None))
    if kind == "fox":
        belly = "M -60 -190 C -30 -170 30 -170 60 -190 C 70 -120 66 -40 0 -30 C -66 -40 -70 -120 -60 -190 Z"
        inside.append(path(belly, fill=c["light"], stroke=None))
    else:
        inside.append(ellipse(0, -86, 58, 64, fill=belly_c, stroke=None))
    if kind == "piglet":
        inside.append(ellipse(-30, -120, 7, 5, fill=c["shade"], stroke=None))
    out.append(shaded(BODY_D, c["fur"], c["shade"], extra_inside=inside))
    # hind legs
    foot_c = c["light"] if kind in ("puppy", "bunny", "cat") else (c["mark"] if kind == "fox" else c["fur"])
    for sx in (-1, 1):
        thigh = ellipse(sx * 80, -46, 40, 44, fill=c["fur"], stroke=INK, w=W_MAIN)
        out.append(thigh)
        out.append(path(f"M {sx*56} -70 Q {sx*70} -82 {sx*92} -80", stroke=c["shade"], w=8))
    for sx in (-1, 1):
        fr = 40 if kind == "bunny" else 34
        fy = -12
        if kind == "bunny":
            out.append(ellipse(sx * 66, fy, 44, 18, fill=foot_c, stroke=INK, w=W_MED))
            out.append(ellipse(sx * 66, fy + 2, 14, 8, fill=PINK_INNER, stroke=None))
        else:
            out.append(ellipse(sx * 64, fy, fr, 18, fill=foot_c, stroke=INK, w=W_MED))
            if kind == "piglet":
                out.append(path(f"M {sx*64} {fy-10} L {sx*64} {fy+12}", stroke=INK, w=W_FINE))
            else:
                for dx in (-12, 12):
                    out.append(path(f"M {sx*64+dx} {fy+4} L {sx*64+dx} {fy+14}", stroke=INK_SOFT, w=W_FINE))
    # front legs
    arm_c = c["fur"]
    for sx in (-1, 1):
        out.append(capsule(sx * 72, -150, sx * 36, -40, 44, arm_c))
        if kind == "fox":
            out.append(clipped(f"M {sx*14} -70 L {sx*70} -70 L {sx*70} -10 L {sx*14} -10 Z",
                               [path(f"M {sx*72} -150 L {sx*36} -40", stroke=c["mark"], w=44)]))
        if kind in ("puppy", "cat", "bunny"):
            out.append(clipped(f"M {sx*10} -62 L {sx*70} -62 L {sx*70} -10 L {sx*10} -10 Z",
                               [path(f"M {sx*72} -150 L {sx*36} -40", stroke=c["light"], w=44)]))
        if kind == "piglet":
            out.append(path(f"M {sx*36} -32 L {sx*36} -22", stroke=INK, w=W_FINE))
        else:
            for dx in (-8, 8):
                out.append(path(f"M {sx*36+dx} -30 L {sx*36+dx} -22", stroke=INK_SOFT, w=W_FINE))
    return Part(out, (0, -100), (135, 120))


# ---------------------------------------------------------------- tails
def tail(kind):
    c = COL[kind]
    if kind == "cat":
        d = "M 70 -30 C 150 -26 172 -90 156 -150 C 148 -180 124 -188 112 -170"
        body = [path(d, stroke=INK, w=30 + 2 * W_MAIN), path(d, stroke=c["fur"], w=30),
                f'<path d="{d}" fill="none" stroke="{c["mark"]}" stroke-width="30" stroke-linecap="butt" '
                f'stroke-dasharray="12 24" stroke-dashoffset="-40"/>']
        return Part(body, (116, -106), (78, 106))
    if kind == "puppy":
        d = "M 80 -40 C 118 -50 140 -84 138 -124"
        body = [path(d, stroke=INK, w=30 + 2 * W_MAIN), path(d, stroke=c["fur"], w=30),
                circle(138, -124, 15, fill=c["light"], stroke=None)]
        return Part(body, (110, -84), (58, 70))
    if kind == "bunny":
        bumps = []
        cx, cy, r = 108, -40, 30
        pts = []
        for i in range(10):
            a = 2 * math.pi * i / 10
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
        d = f"M {f(pts[0][0])} {f(pts[0][1])} "
        for i in range(10):
            x2, y2 = pts[(i + 1) % 10]
            d += f"A 10 10 0 0 1 {f(x2)} {f(y2)} "
        d += "Z"
        return Part([path(d, fill=c["light"], stroke=INK, w=W_MED)], (108, -40), (50, 50))
    if kind == "bear":
        return Part([circle(124, -30, 20, fill=c["fur"], stroke=INK, w=W_MAIN)], (124, -30), (32, 32))
    if kind == "piglet":
        d = "M 84 -40 C 126 -40 140 -80 118 -90 C 100 -98 94 -70 116 -66 C 136 -62 150 -84 146 -104"
        body = [path(d, stroke=INK, w=12 + 2 * W_MED), path(d, stroke=c["fur"], w=12)]
        return Part(body, (116, -72), (52, 54))
    if kind == "fox":
        d = ("M 70 -20 C 140 -6 196 -70 186 -156 C 182 -196 156 -222 132 -214 "
             "C 150 -170 144 -110 84 -76 Z")
        tip = path("M 120 -180 C 150 -176 176 -170 200 -150 L 200 -240 L 110 -240 Z", fill=c["light"], stroke=None)
        return Part([shaded(d, c["fur"], c["shade"], extra_inside=[tip])], (132, -116), (78, 120))
    if kind == "duck":
        d = ("M 86 -56 C 114 -64 136 -90 142 -112 C 130 -104 120 -104 114 -114 "
             "C 110 -96 98 -90 90 -92 Z")
        return Part([shaded(d, c["fur"], c["shade"], w=W_MED)], (114, -84), (40, 40))
    raise KeyError(kind)


# ---------------------------------------------------------------- eyes
def eye(side):
    cx, cy = EYE_L if side < 0 else EYE_R
    body = [ellipse(cx, cy, EYE_RX, EYE_RY, fill=MILK, stroke=INK, w=6)]
    return Part(body, (cx, cy), (40, 45))


def pupil():
    body = [circle(0, 0, PUPIL_R, fill=INK, stroke=None),
            circle(-6, -6, 6, fill=WHITE, stroke=None),
            circle(6, 6, 2.5, fill=WHITE, stroke=None)]
    return Part(body, (0, 0), (22, 22))


def eyes_closed(kind):
    out = []
    for side, (cx, cy) in ((-1, EYE_L), (1, EYE_R)):
        out.append(ellipse(cx, cy, EYE_RX + 7, EYE_RY + 7, fill=eye_zone_fill(kind, side), stroke=None))
        out.append(path(f"M {cx-24} {cy+2} Q {cx} {cy+20} {cx+24} {cy+2}", stroke=INK, w=6))
        ox = cx + side * 24
        out.append(path(f"M {ox} {cy+2} L {ox + side*9} {cy-5}", stroke=INK, w=W_FINE))
    return Part(out, (0, EYE_L[1]), (100, 54))


# ---------------------------------------------------------------- nose, lips, tongue
def nose(kind):
    c = COL[kind]
    x, y = NOSE_C
    if kind in ("cat", "bunny"):
        s = 0.85 if kind == "bunny" else 1
        d = (f"M {x-16*s} {y-9*s} Q {x} {y-16*s} {x+16*s} {y-9*s} Q {x+14*s} {y+4*s} {x} {y+11*s} "
             f"Q {x-14*s} {y+4*s} {x-16*s} {y-9*s} Z")
        return Part([path(d, fill=c["nose"], stroke=INK, w=W_MED), gloss(x - 5, y - 6, 5, 3)], NOSE_C, (30, 24))
    if kind in ("puppy", "bear", "fox"):
        d = (f"M {x-24} {y-8} C {x-24} {y-18} {x+24} {y-18} {x+24} {y-8} C {x+24} {y+4} {x+8} {y+14} {x} {y+14} "
             f"C {x-8} {y+14} {x-24} {y+4} {x-24} {y-8} Z")
        return Part([path(d, fill=c["nose"], stroke=INK, w=W_MED), gloss(x - 8, y - 8, 8, 4)], NOSE_C, (34, 26))
    if kind == "piglet":
        x, y = PIG_NOSE
        return Part([ellipse(x, y, 38, 27, fill=c["mark"], stroke=INK, w=W_MED),
                     ellipse(x - 12, y + 1, 6, 10, fill="#b8506a", stroke=None),
                     ellipse(x + 12, y + 1, 6, 10, fill="#b8506a", stroke=None),
                     gloss(x - 18, y - 14, 9, 4, 0.6)], PIG_NOSE, (48, 36))
    if kind == "duck":
        x, y = DUCK_BILL
        d = (f"M {x-62} {y+8} C {x-66} {y-16} {x-34} {y-26} {x} {y-26} C {x+34} {y-26} {x+66} {y-16} {x+62} {y+8} "
             f"C {x+40} {y+18} {x-40} {y+18} {x-62} {y+8} Z")
        return Part([path(d, fill=BILL, stroke=INK, w=W_MED),
                     ellipse(x - 16, y - 10, 4, 3, fill=INK_SOFT, stroke=None),
                     ellipse(x + 16, y - 10, 4, 3, fill=INK_SOFT, stroke=None),
                     gloss(x - 30, y - 14, 12, 4, 0.6)], DUCK_BILL, (74, 36))
    raise KeyError(kind)


PIG_NOSE = (0, -238)
PIG_LIPS = (0, -196)
DUCK_BILL = (0, -232)
DUCK_LIPS = (0, -210)


def lips_pos(kind):
    return {"piglet": PIG_LIPS, "duck": DUCK_LIPS}.get(kind, LIPS_C)


def tongue_pos(kind):
    x, y = lips_pos(kind)
    return (x, y + 7)


def lips_happy(kind):
    x, y = lips_pos(kind)
    if kind == "duck":
        d = (f"M {x-50} {y-8} C {x-30} {y+24} {x+30} {y+24} {x+50} {y-8} C {x+30} {y+2} {x-30} {y+2} {x-50} {y-8} Z")
        return Part([path(d, fill=BILL_DEEP, stroke=INK, w=W_MED)], (x, y), (60, 28))
    d = f"M {x-26} {y-8} Q {x} {y-3} {x+26} {y-8} Q {x+22} {y+17} {x} {y+18} Q {x-22} {y+17} {x-26} {y-8} Z"
    inner = [ellipse(x, y + 16, 16, 9, fill=TONGUE, stroke=None)]
    if kind == "bunny":
        inner += [path(f"M {x-11} {y-8} L {x-11} {y+4} Q {x-6} {y+6} {x-1} {y+4} L {x-1} {y-8} Z", fill=MILK, stroke=INK, w=3),
                  path(f"M {x+1} {y-8} L {x+1} {y+4} Q {x+6} {y+6} {x+11} {y+4} L {x+11} {y-8} Z", fill=MILK, stroke=INK, w=3)]
    body = [path(d, fill=MOUTH, stroke=None), clipped(d, inner), path(d, stroke=INK, w=W_MED)]
    return Part(body, (x, y), (40, 28))


def lips_sad(kind):
    x, y = lips_pos(kind)
    if kind == "duck":
        d = (f"M {x-44} {y+14} C {x-34} {y-8} {x+34} {y-8} {x+44} {y+14} C {x+30} {y+6} {x-30} {y+6} {x-44} {y+14} Z")
        return Part([path(d, fill=BILL_DEEP, stroke=INK, w=W_MED)], (x, y), (60, 28))
    body = [path(f"M {x-20} {y+9} Q {x} {y-9} {x+20} {y+9}", stroke=INK, w=6)]
    return Part(body, (x, y), (40, 28))


def tongue(kind):
    x, y = tongue_pos(kind)
    mx, my = x, y - 7
    rim = BILL if kind == "duck" else None
    out = []
    if kind == "duck":
        out.append(ellipse(mx, my + 2, 42, 24, fill=BILL_DEEP, stroke=INK, w=W_MED))
        out.append(ellipse(mx, my + 2, 30, 15, fill=MOUTH, stroke=None))
    else:
        out.append(ellipse(mx, my, 30, 20, fill=MOUTH, stroke=INK, w=W_MED))
    td = (f"M {x-18} {y-6} C {x-20} {y+14} {x-14} {y+30} {x} {y+30} C {x+14} {y+30} {x+20} {y+14} {x+18} {y-6} Z")
    out.append(path(td, fill=TONGUE, stroke=INK, w=W_MED))
    out.append(path(f"M {x} {y+2} L {x} {y+16}", stroke=TONGUE_DEEP, w=W_FINE))
    out.append(gloss(x - 8, y + 8, 4, 6, 0.5))
    return Part(out, (x, y), (48, 44))


# ---------------------------------------------------------------- care parts
def wound():
    x, y = WOUND_C
    d = (f"M {x-20} {y-6} C {x-16} {y-16} {x-2} {y-14} {x+6} {y-12} C {x+18} {y-12} {x+22} {y-2} {x+18} {y+6} "
         f"C {x+14} {y+14} {x-2} {y+12} {x-10} {y+12} C {x-20} {y+12} {x-24} {y+2} {x-20} {y-6} Z")
    out = [path(d, fill=WOUND, stroke=WOUND_DEEP, w=W_FINE),
           path(f"M {x-12} {y-3} L {x+10} {y-6} M {x-10} {y+4} L {x+12} {y+1}", stroke=WOUND_DEEP, w=3),
           gloss(x - 8, y - 7, 4, 2, 0.6)]
    return Part(out, WOUND_C, (32, 26))


def plaster():
    x, y = WOUND_C
    inner = []
    for dx in (-14, 0, 14):
        for dy in (-6, 6):
            inner.append(circle(dx, dy, 2, fill="#d9995f", stroke=None))
    strip = [f'<g transform="translate({x} {y}) rotate(-18)">',
             '<rect x="-44" y="-17" width="88" height="34" rx="17" ry="17" fill="%s" stroke="%s" stroke-width="%d" stroke-linejoin="round"/>' % (PLASTER, INK, W_MED),
             '<rect x="-17" y="-12" width="34" height="24" rx="5" ry="5" fill="%s"/>' % PLASTER_PAD,
             "".join(inner),
             '<rect x="-34" y="-12" width="10" height="4" rx="2" fill="#ffffff" opacity="0.6"/>',
             "</g>"]
    return Part(strip, WOUND_C, (52, 36))


def foam(kind):
    blobs = []
    # crown of foam on top of the head
    for (cx, cy, r) in [(0, -380, 40), (-46, -372, 38), (46, -370, 38), (-88, -346, 32), (88, -344, 32),
                        (-114, -310, 24), (114, -308, 24), (-22, -408, 30), (24, -410, 28), (-66, -396, 28),
                        (68, -394, 26)]:
        blobs.append((cx, cy, r))
    # over the shoulders and down the back
    for (cx, cy, r) in [(-62, -184, 24), (-92, -176, 28), (-114, -150, 24), (-120, -120, 18),
                        (64, -186, 22), (94, -174, 28), (116, -146, 24), (120, -116, 16)]:
        blobs.append((cx, cy, r))
    if kind == "bunny":
        blobs += [(-44, -430, 22), (44, -430, 22)]
    outline = "".join(circle(x, y, r, fill=FOAM_LINE, stroke=FOAM_LINE, w=10) for x, y, r in blobs)
    shade = "".join(circle(x, y, r, fill=FOAM_SHADE, stroke=None) for x, y, r in blobs)
    light = "".join(circle(x - r * 0.12, y - r * 0.14, r * 0.88, fill=FOAM, stroke=None) for x, y, r in blobs)
    dots = "".join(circle(x - r * 0.4, y - r * 0.4, r * 0.18, fill=FOAM_SHADE, stroke=None) for x, y, r in blobs[::3])
    bubbles = "".join(circle(x, y, r, fill=WHITE, stroke=FOAM_LINE, w=W_FINE, extra='fill-opacity="0.7"')
                      for x, y, r in [(-146, -250, 12), (146, -236, 10), (-58, -438, 10), (76, -436, 12), (146, -96, 9), (-146, -188, 8)])
    ch = -250
    return Part([outline, shade, light, dots, bubbles], (0, ch), (170, 220))


def drop(x, y, s=1.0):
    d = (f"M {f(x)} {f(y-22*s)} C {f(x+6*s)} {f(y-10*s)} {f(x+15*s)} {f(y-2*s)} {f(x+15*s)} {f(y+7*s)} "
         f"C {f(x+15*s)} {f(y+16*s)} {f(x+8*s)} {f(y+22*s)} {f(x)} {f(y+22*s)} "
         f"C {f(x-8*s)} {f(y+22*s)} {f(x-15*s)} {f(y+16*s)} {f(x-15*s)} {f(y+7*s)} "
         f"C {f(x-15*s)} {f(y-2*s)} {f(x-6*s)} {f(y-10*s)} {f(x)} {f(y-22*s)} Z")
    return (path(d, fill=WATER, stroke=WATER_LINE, w=W_FINE)
            + ellipse(x - 5 * s, y + 4 * s, 3.5 * s, 6 * s, fill=WHITE, stroke=None, extra='opacity="0.85"'))


def water_drops(kind):
    spots = [(-100, -360, 1.0), (-30, -398, 0.9), (60, -384, 1.1), (112, -320, 0.9), (-122, -262, 1.1),
             (126, -230, 1.0), (-6, -180, 0.8), (-104, -170, 1.0), (100, -150, 1.1), (-126, -96, 0.9),
             (-40, -110, 1.0), (46, -76, 0.9), (130, -70, 1.0), (-76, -30, 0.8), (30, -150, 0.8)]
    return Part([drop(x, y, s) for x, y, s in spots], (0, -215), (170, 215))


def hair_tuft(kind):
    c = COL[kind]
    col = c["light"] if kind == "bunny" else (c["mark"] if kind == "puppy" else c["fur"])
    d = ("M -26 26 C -30 4 -26 -14 -14 -26 C -14 -12 -8 -4 -4 0 C -6 -16 0 -30 12 -36 "
         "C 10 -20 14 -8 18 -2 C 20 -12 26 -18 32 -20 C 30 -4 30 12 24 26 Z")
    return Part([shaded(d, col, c["shade"] if kind != "puppy" else "#83502f", dx=-6, dy=-5, w=W_MED)], (0, 0), (42, 44))


TUFTS = [(-40, -380, -18), (0, -392, 0), (40, -380, 18)]


# ---------------------------------------------------------------- dental close-up
TEETH_UP = [(x, -100 + 26 * (x / 190.0) ** 2) for x in (-190, -114, -38, 38, 114, 190)]
TEETH_LO = [(x, 132 - 30 * (x / 190.0) ** 2) for x in (-170, -102, -34, 34, 102, 170)]
MOUTH_D = "M -262 -40 C -262 -150 -150 -168 0 -168 C 150 -168 262 -150 262 -40 C 262 96 150 196 0 196 C -150 196 -262 96 -262 -40 Z"


def tooth_d(x, y, up):
    w, h = 34, 44
    if up:
        return (f"M {f(x-w)} {f(y-h)} L {f(x+w)} {f(y-h)} L {f(x+w)} {f(y+h-16)} "
                f"C {f(x+w)} {f(y+h)} {f(x-w)} {f(y+h)} {f(x-w)} {f(y+h-16)} Z")
    return (f"M {f(x-w)} {f(y+h)} L {f(x+w)} {f(y+h)} L {f(x+w)} {f(y-h+16)} "
            f"C {f(x+w)} {f(y-h)} {f(x-w)} {f(y-h)} {f(x-w)} {f(y-h+16)} Z")


def mouth_open(kind):
    c = COL[kind]
    skin = BILL if kind == "duck" else c["fur"]
    skin_shade = BILL_DEEP if kind == "duck" else c["shade"]
    surround = ("M -340 -40 C -340 -200 -200 -250 0 -250 C 200 -250 340 -200 340 -40 "
                "C 340 150 200 250 0 250 C -200 250 -340 150 -340 -40 Z")
    muzzle = [] if kind in ("duck", "piglet") else [
        path(MOUTH_D, fill=c["light"], stroke=None, extra='transform="translate(0 4) scale(1.2 1.18)"')]
    if kind == "cat":
        muzzle += [path("M -30 -250 Q -24 -214 -12 -200 L 12 -200 Q 24 -214 30 -250 Z", fill=c["mark"], stroke=None)]
    if kind == "puppy":
        muzzle = [path(MOUTH_D, fill=c["light"], stroke=None, extra='transform="translate(0 4) scale(1.22 1.2)"')]
    out = [shaded(surround, skin, skin_shade, dx=-18, dy=-16, extra_inside=muzzle)]
    lip_c = {"duck": BILL_DEEP}.get(kind, "#e27189")
    out.append(path(MOUTH_D, fill=lip_c, stroke=INK, w=W_MAIN,
                    extra='transform="scale(1.06 1.07)"'))
    inner = [path(MOUTH_D, fill=MOUTH, stroke=None),
             ellipse(0, -6, 96, 52, fill=MOUTH_DEEP, stroke=None),
             path("M -12 -60 Q 0 -30 12 -60 Z", fill="#d95f77", stroke=None),
             ellipse(0, 92, 168, 92, fill=TONGUE, stroke=INK, w=W_MED),
             path("M 0 30 L 0 110", stroke=TONGUE_DEEP, w=W_MED),
             gloss(-80, 60, 30, 12, 0.35),
             path("M -262 -150 C -150 -176 150 -176 262 -150 L 262 -92 C 150 -120 -150 -120 -262 -92 Z", fill="#f590a6", stroke=None),
             path("M -262 200 C -150 190 150 190 262 200 L 262 140 C 150 120 -150 120 -262 140 Z", fill="#f590a6", stroke=None)]
    for x, y in TEETH_UP:
        inner.append(path(tooth_d(x, y, True), fill=MILK, stroke=INK, w=W_MED))
        inner.append(ellipse(x - 12, y - 8, 5, 12, fill=WHITE, stroke=None))
    for x, y in TEETH_LO:
        inner.append(path(tooth_d(x, y, False), fill=MILK, stroke=INK, w=W_MED))
        inner.append(ellipse(x - 12, y + 6, 5, 12, fill=WHITE, stroke=None))
    out.append(clipped(MOUTH_D, inner))
    out.append(path(MOUTH_D, stroke=INK, w=W_MAIN))
    # the pet's own nose above the mouth, so the close-up says whose mouth it is
    if kind in ("cat", "bunny"):
        out.append(path("M -44 -226 Q 0 -246 44 -226 Q 38 -196 0 -180 Q -38 -196 -44 -226 Z", fill=c["nose"], stroke=INK, w=W_MAIN))
        out.append(gloss(-14, -222, 12, 6))
    elif kind in ("puppy", "bear", "fox"):
        out.append(path("M -60 -214 C -60 -246 60 -246 60 -214 C 60 -196 24 -178 0 -178 C -24 -178 -60 -196 -60 -214 Z",
                        fill=c["nose"], stroke=INK, w=W_MAIN))
        out.append(gloss(-22, -224, 18, 7))
    elif kind == "piglet":
        out.append(ellipse(0, -214, 76, 34, fill=c["mark"], stroke=INK, w=W_MAIN))
        out.append(ellipse(-24, -212, 10, 16, fill="#b8506a", stroke=None))
        out.append(ellipse(24, -212, 10, 16, fill="#b8506a", stroke=None))
    elif kind == "duck":
        out.append(ellipse(-30, -216, 8, 5, fill=INK_SOFT, stroke=None))
        out.append(ellipse(30, -216, 8, 5, fill=INK_SOFT, stroke=None))
    if kind == "cat":
        for sx in (-1, 1):
            out.append(path(f"M {sx*280} -130 L {sx*338} -150 M {sx*286} -96 L {sx*342} -96", stroke=INK_SOFT, w=W_MED))
    return Part(out, (0, 0), (355, 262))


DIRT_SPOTS = [  # (tooth row, index) that carry a dirt spot; the first four are set 0, the next four set 1
    ("up", 0), ("up", 2), ("lo", 1), ("lo", 4),
    ("up", 4), ("up", 5), ("lo", 2), ("lo", 5),
]


def dirt_blob(x, y, s=1.0, col="#8e7444"):
    d = (f"M {f(x-18*s)} {f(y-4*s)} C {f(x-18*s)} {f(y-16*s)} {f(x-2*s)} {f(y-20*s)} {f(x+8*s)} {f(y-14*s)} "
         f"C {f(x+20*s)} {f(y-14*s)} {f(x+22*s)} {f(y)} {f(x+16*s)} {f(y+8*s)} C {f(x+12*s)} {f(y+18*s)} {f(x-4*s)} {f(y+18*s)} "
         f"{f(x-10*s)} {f(y+12*s)} C {f(x-18*s)} {f(y+10*s)} {f(x-20*s)} {f(y+4*s)} {f(x-18*s)} {f(y-4*s)} Z")
    return (path(d, fill=col, stroke="#5e4a2a", w=W_FINE)
            + circle(x + 6 * s, y - 2 * s, 5 * s, fill="#6f8a3a", stroke=None)
            + circle(x - 8 * s, y + 6 * s, 3.5 * s, fill="#6f5630", stroke=None))


def dirt_centres():
    pts = []
    for row, i in DIRT_SPOTS:
        x, y = (TEETH_UP if row == "up" else TEETH_LO)[i]
        pts.append((x, y + (6 if row == "up" else -6)))
    return pts


def teeth_dirty():
    return Part([dirt_blob(x, y, 1.3) for x, y in dirt_centres()], (0, 0), (355, 262))


def dirt_spot():
    return Part([dirt_blob(0, 0, 1.3)], (0, 0), (36, 34))


def teeth_yellow():
    # A faint cream film, what the brushing takes off: pale, so that teeth just whitened in the
    # close-up do not read as yellow again.
    out = []
    for x, y in TEETH_UP:
        out.append(path(tooth_d(x, y, True), fill="#efe2bd", stroke=None))
    for x, y in TEETH_LO:
        out.append(path(tooth_d(x, y, False), fill="#efe2bd", stroke=None))
    return Part([clipped(MOUTH_D, ['<g opacity="0.4">' + "".join(out) + "</g>"])], (0, 0), (355, 262))


def mouth_water():
    pool = ("M -270 40 C -220 24 -170 52 -110 38 C -50 24 0 52 60 38 C 120 24 170 52 230 36 C 250 32 262 36 270 40 "
            "L 270 260 L -270 260 Z")
    crest = ("M -270 40 C -220 24 -170 52 -110 38 C -50 24 0 52 60 38 C 120 24 170 52 230 36 C 250 32 262 36 270 40")
    inner = [path(pool, fill=WATER, stroke=None, extra='opacity="0.62"'),
             path(crest, stroke=WATER_LINE, w=W_MED),
             path("M -180 70 C -150 62 -120 66 -100 72 M 40 80 C 70 72 100 74 120 80", stroke=WHITE, w=W_MED, extra='opacity="0.8"'),
             circle(-60, 110, 9, fill=WHITE, stroke=WATER_LINE, w=3, extra='fill-opacity="0.7"'),
             circle(150, 120, 7, fill=WHITE, stroke=WATER_LINE, w=3, extra='fill-opacity="0.7"'),
             circle(-150, 130, 6, fill=WHITE, stroke=WATER_LINE, w=3, extra='fill-opacity="0.7"')]
    return Part([clipped(MOUTH_D, inner)], (0, 0), (355, 262))


TONGUE_DUST = [(-96, 60, 1.0), (-40, 96, 0.8), (20, 58, 1.1), (74, 100, 0.9), (118, 64, 0.8), (-120, 112, 0.7),
               (-10, 130, 0.7), (52, 140, 0.6)]


def tongue_dust():
    out = []
    for i, (x, y, s) in enumerate(TONGUE_DUST):
        col = ["#b9a27a", "#9c8a66", "#c7b48c"][i % 3]
        out.append(ellipse(x, y, 14 * s, 10 * s, fill=col, stroke="#7a6a4c", w=3,
                           extra=f'transform="rotate({(i * 37) % 60 - 30} {x} {y})"'))
        out.append(circle(x - 4 * s, y - 3 * s, 3 * s, fill=WHITE, stroke=None, extra='opacity="0.5"'))
    return Part(out, (0, 0), (355, 262))


def splinter():
    d = "M -40 -5 L 30 -8 L 42 0 L 30 8 L -40 5 C -44 4 -44 -4 -40 -5 Z"
    return Part([path(d, fill="#d9b27c", stroke=INK, w=W_MED),
                 path("M -30 0 L 22 -1", stroke="#a87c48", w=3)], (0, 0), (50, 16))


SPLINTERS = [(-76, -68, -70), (76, -68, -110), (0, 100, 80)]  # (x, y, svg rotation), local to the mouth


# ---------------------------------------------------------------- X-ray
def xray(kind):
    c = COL[kind]
    top = {"bunny": -540, "fox": -470, "cat": -450, "duck": -420}.get(kind, -410)
    s = min(0.92, 470.0 / -top)
    ground = -top * s / 2 + 8
    ghost = []
    # silhouettes of the pet in a lighter blue
    for part in (tail(kind), ear_left(kind), ear_right(kind)):
        ghost.append(part.body)
    ghost.append(path(DUCK_BODY_D if kind == "duck" else BODY_D, fill=XRAY_GHOST, stroke=None))
    ghost.append(g([path(head_shape(kind), fill=XRAY_GHOST, stroke=None)], *HEAD_C))
    ghost_g = ('<g opacity="0.9">' + "".join(ghost) + "</g>")
    # recolour silhouettes: drawn over by a single flat layer
    bones = []
    bw = 14

    def bone(x1, y1, x2, y2, w=bw):
        d = f"M {f(x1)} {f(y1)} L {f(x2)} {f(y2)}"
        knobs = "".join(circle(x + dx, y, w * 0.62, fill=BONE, stroke=None)
                        for x, y in ((x1, y1), (x2, y2)) for dx in (-w * 0.35, w * 0.35))
        return path(d, stroke=BONE, w=w) + knobs

    # skull
    hx, hy = HEAD_C
    skull = (f"M {hx} {hy-92} C {hx+70} {hy-92} {hx+104} {hy-50} {hx+104} {hy} C {hx+104} {hy+60} {hx+62} {hy+92} {hx} {hy+92} "
             f"C {hx-62} {hy+92} {hx-104} {hy+60} {hx-104} {hy} C {hx-104} {hy-50} {hx-70} {hy-92} {hx} {hy-92} Z")
    bones.append(path(skull, fill=BONE, stroke=None))
    for sx in (-1, 1):
        bones.append(ellipse(hx + sx * 44, hy + 6, 20, 22, fill=XRAY, stroke=None))
    bones.append(ellipse(hx, hy + 40, 7, 5, fill=XRAY, stroke=None))
    bones.append(path(f"M {hx-28} {hy+64} Q {hx} {hy+80} {hx+28} {hy+64}", stroke=XRAY, w=5))
    if kind == "duck":
        bones.append(path(f"M {hx-48} {hy+52} C {hx-48} {hy+30} {hx+48} {hy+30} {hx+48} {hy+52} C {hx+30} {hy+62} {hx-30} {hy+62} {hx-48} {hy+52} Z",
                          fill=BONE, stroke=None, extra='opacity="0.8"'))
    # spine
    for i in range(8):
        y = -180 + i * 18
        bones.append(f'<rect x="-11" y="{y}" width="22" height="13" rx="5" fill="{BONE}"/>')
    # ribs
    for i, y in enumerate((-164, -140, -116)):
        w = 66 - i * 4
        bones.append(path(f"M -8 {y} C -{w} {y-6} -{w+4} {y+24} -{w-12} {y+32}", stroke=BONE, w=9))
        bones.append(path(f"M 8 {y} C {w} {y-6} {w+4} {y+24} {w-12} {y+32}", stroke=BONE, w=9))
    # pelvis
    bones.append(path("M -52 -40 C -50 -62 -20 -64 0 -52 C 20 -64 50 -62 52 -40 C 40 -24 -40 -24 -52 -40 Z", fill=BONE, stroke=None))
    if kind == "duck":
        for sx in (-1, 1):
            bones.append(bone(sx * 112, -150, sx * 120, -70, 12))
            bones.append(bone(sx * 40, -40, sx * 50, -14, 12))
            bones.append(path(f"M {sx*50} -10 L {sx*80} 0 M {sx*50} -10 L {sx*60} 6 M {sx*50} -10 L {sx*34} 4", stroke=BONE, w=7))
    else:
        for sx in (-1, 1):
            bones.append(bone(sx * 70, -150, sx * 48, -84))
            bones.append(bone(sx * 48, -80, sx * 36, -40))
            bones.append(bone(sx * 50, -44, sx * 84, -56))
            bones.append(bone(sx * 84, -50, sx * 66, -14))
            for dx in (-10, 0, 10):
                bones.append(circle(sx * 36 + dx, -28, 5, fill=BONE, stroke=None))
                bones.append(circle(sx * 64 + dx, -6, 5, fill=BONE, stroke=None))
    # tail bones along the tail part's centre
    tp = tail(kind).pivot
    tail_pts = {
        "cat": [(96, -30), (128, -40), (150, -70), (158, -104), (156, -136), (142, -166)],
        "puppy": [(96, -44), (116, -58), (130, -80), (136, -104)],
        "bunny": [(100, -40)],
        "bear": [(100, -36)],
        "piglet": [(96, -40), (114, -44), (128, -60)],
        "fox": [(96, -40), (130, -60), (152, -96), (160, -136), (154, -170)],
        "duck": [(100, -66), (120, -84)],
    }[kind]
    for i, (x, y) in enumerate(tail_pts):
        bones.append(circle(x, y, 8 - i * 0.5, fill=BONE, stroke=None))
    import re
    sil = re.sub(r'(fill|stroke)="(?!none)[^"]*"', lambda m: f'{m.group(1)}="{XRAY_GHOST}"', ghost_g)
    sil = re.sub(r' stroke-dash(array|offset)="[^"]*"', '', sil)
    frame = ('<rect x="-236" y="-266" width="472" height="532" rx="36" ry="36" '
             f'fill="{XRAY}" stroke="{XRAY_FRAME}" stroke-width="16"/>'
             f'<rect x="-236" y="-266" width="472" height="532" rx="36" ry="36" fill="none" stroke="{INK}" stroke-width="{W_MAIN}"/>')
    corner = "".join(path(f"M {sx*200} {sy*214} L {sx*200} {sy*236} L {sx*178} {sy*236}", stroke="#4d74ad", w=6)
                     for sx in (-1, 1) for sy in (-1, 1))
    inner = f'<g transform="translate(-12 {f(ground)}) scale({f(s * 1000) if False else round(s, 3)})">' + sil + "".join(bones) + "</g>"
    return Part([frame, corner, inner], (0, 0), (250, 280))


def shadow():
    return Part([ellipse(0, 0, 140, 18, fill=INK, stroke=None, extra='opacity="0.15"')], (0, 0), (150, 26))


def portrait(kind, parts, entry):
    """The whole pet, happy, in one picture (pet buttons, the door walk-in)."""
    layers = []
    for name in ("tail", "body", "ear_left", "ear_right", "head", "eye_left", "eye_right", "nose", "lips_happy"):
        layers.append((entry[name]["order"], parts[name].body))
    for ex, ey in (EYE_L, EYE_R):
        layers.append((ORDER["pupil"], g([parts["pupil"].body], ex, ey)))
    layers.sort(key=lambda it: it[0])
    top = max(entry["ear_left"]["y"] + entry["ear_left"]["h"] / 2, entry["head"]["y"] + entry["head"]["h"] / 2) * 100
    return Part([l for _, l in layers], (0, round((-top + 14) / 2)), (212, round(top / 2 + 12)))


# ---------------------------------------------------------------- write everything
def build():
    rig = {"units": "world units, pet origin on the ground at the centre of the body's base, y up",
           "order": ORDER, "pets": {}}
    for kind in KINDS:
        parts = {
            "body": body(kind), "head": head(kind), "ear_left": ear_left(kind), "ear_right": ear_right(kind),
            "tail": tail(kind), "eye_left": eye(-1), "eye_right": eye(1), "pupil": pupil(),
            "eyes_closed": eyes_closed(kind), "nose": nose(kind), "lips_happy": lips_happy(kind),
            "lips_sad": lips_sad(kind), "tongue": tongue(kind), "wound": wound(), "plaster": plaster(),
            "foam": foam(kind), "water_drops": water_drops(kind), "hair_tuft": hair_tuft(kind),
            "mouth_open": mouth_open(kind), "teeth_dirty": teeth_dirty(), "teeth_yellow": teeth_yellow(),
            "dirt_spot": dirt_spot(), "mouth_water": mouth_water(), "tongue_dust": tongue_dust(),
            "splinter": splinter(), "xray": xray(kind), "shadow": shadow(),
        }
        for name, part in parts.items():
            write_svg(kind, name, part)
        entry = {}
        for name, part in parts.items():
            if name in ("pupil", "hair_tuft", "mouth_open", "teeth_dirty", "teeth_yellow", "dirt_spot", "xray",
                        "mouth_water", "tongue_dust", "splinter", "shadow"):
                continue
            px, py = part.pivot
            entry[name] = {"x": round(px / 100, 3), "y": round(-py / 100, 3), "order": ORDER[name],
                           "w": round(part.half[0] * 2 / 100, 2), "h": round(part.half[1] * 2 / 100, 2)}
        entry["shadow"] = {"x": 0.0, "y": 0.0, "order": ORDER["shadow"], "w": 3.0, "h": 0.52}
        entry["pupil_left"] = {"x": 0.0, "y": 0.0, "order": ORDER["pupil"], "parent": "eye_left"}
        entry["pupil_right"] = {"x": 0.0, "y": 0.0, "order": ORDER["pupil"], "parent": "eye_right"}
        entry["hair_tufts"] = [{"x": x / 100, "y": -y / 100, "rot": -r, "order": ORDER["hair_tuft"]} for x, y, r in TUFTS]
        if kind == "puppy":
            entry["ear_left"]["order"] = entry["ear_right"]["order"] = 3
        if kind == "duck":
            entry["ear_left"]["order"] = entry["ear_right"]["order"] = 3
            entry["lips_happy"]["order"] = entry["lips_sad"]["order"] = 4
            entry["tongue"]["order"] = 5
        rig["pets"][kind] = entry
        pp = portrait(kind, parts, entry)
        write_svg(kind, "portrait", pp)
        entry["portrait"] = {"x": 0.0, "y": round(-pp.pivot[1] / 100, 3), "w": round(pp.half[0] / 50, 2),
                             "h": round(pp.half[1] / 50, 2)}
    rig["mouth_open"] = {"teeth_up": [[round(x / 100, 3), round(-y / 100, 3)] for x, y in TEETH_UP],
                         "teeth_low": [[round(x / 100, 3), round(-y / 100, 3)] for x, y in TEETH_LO],
                         "dirt": [[round(x / 100, 3), round(-y / 100, 3)] for x, y in dirt_centres()],
                         "splinters": [[round(x / 100, 3), round(-y / 100, 3), -r] for x, y, r in SPLINTERS]}
    with open(RIG, "w") as fh:
        json.dump(rig, fh, indent=1)
    return rig


if __name__ == "__main__":
    build()
    print("ok")


# ---------------------------------------------------------------- the rig document
def fmt(v):
    return f"{v:.2f}"


def write_doc(rig):
    pets = rig["pets"]
    common = ["body", "head", "eye_left", "eye_right", "eyes_closed", "nose", "lips_happy", "lips_sad",
              "tongue", "wound", "plaster", "foam", "water_drops", "ear_left", "ear_right", "tail"]
    differs = {}
    for name in common:
        vals = {k: (pets[k][name]["x"], pets[k][name]["y"], pets[k][name]["order"]) for k in KINDS}
        if len(set(vals.values())) > 1:
            differs[name] = vals
    rows = []
    for name in common:
        e = pets["cat"][name]
        if name in differs:
            pos = "per pet, see below"
            order = sorted({v[2] for v in differs[name].values()})
            order_s = " or ".join(str(o) for o in order)
        else:
            pos = f"({fmt(e['x'])}, {fmt(e['y'])})"
            order_s = str(e["order"])
        sizes = {(pets[k][name]["w"], pets[k][name]["h"]) for k in KINDS}
        size = f"{e['w']:.2f} × {e['h']:.2f}" if len(sizes) == 1 else "per pet"
        rows.append(f"| `{name}` | {pos} | {order_s} | {size} |")
    rows.append(f"| `pupil` (as `pupil_left`) | (0.00, 0.00) local to `eye_left` | 5 | 0.44 × 0.44 |")
    rows.append(f"| `pupil` (as `pupil_right`) | (0.00, 0.00) local to `eye_right` | 5 | 0.44 × 0.44 |")
    for i, t in enumerate(pets["cat"]["hair_tufts"]):
        rows.append(f"| `hair_tuft` (as `hair_tuft_{i}`) | ({fmt(t['x'])}, {fmt(t['y'])}), turned {t['rot']:+d}° about z | 3 | 0.84 × 0.88 |")
    common_table = "\n".join(rows)

    prow = []
    head_names = [n for n in common if n in differs]
    prow.append("| pet | " + " | ".join(f"`{n}`" for n in head_names) + " |")
    prow.append("|---|" + "---|" * len(head_names))
    for i, k in enumerate(KINDS):
        cells = []
        for n in head_names:
            e = pets[k][n]
            cells.append(f"({fmt(e['x'])}, {fmt(e['y'])}) o{e['order']} · {e['w']:.2f}×{e['h']:.2f}")
        prow.append(f"| {i} {k} | " + " | ".join(cells) + " |")
    per_pet_table = "\n".join(prow)

    mo = rig["mouth_open"]
    teeth_up = ", ".join(f"({fmt(x)}, {fmt(y)})" for x, y in mo["teeth_up"])
    teeth_lo = ", ".join(f"({fmt(x)}, {fmt(y)})" for x, y in mo["teeth_low"])
    dirt0 = ", ".join(f"({fmt(x)}, {fmt(y)})" for x, y in mo["dirt"][:4])
    dirt1 = ", ".join(f"({fmt(x)}, {fmt(y)})" for x, y in mo["dirt"][4:])
    splinters = ", ".join(f"({fmt(x)}, {fmt(y)}) turned {r:+d}°" for x, y, r in mo["splinters"])
    tops = {k: max(pets[k]["ear_left"]["y"] + pets[k]["ear_left"]["h"] / 2 - 0.08,
                   pets[k]["head"]["y"] + 1.08) for k in KINDS}
    heights = ", ".join(f"{k} {tops[k]:.1f}" for k in KINDS)
    portraits = ", ".join(f"{k} {pets[k]['portrait']['y']:.2f} ({pets[k]['portrait']['w']:.2f} × {pets[k]['portrait']['h']:.2f})"
                          for k in KINDS)

    doc = DOC.format(common_table=common_table, per_pet_table=per_pet_table, teeth_up=teeth_up,
                     teeth_lo=teeth_lo, dirt0=dirt0, dirt1=dirt1, heights=heights,
                     splinters=splinters, portraits=portraits)
    with open(os.path.join(os.path.dirname(PETS_DIR), "PETS.md"), "w") as fh:
        fh.write(doc)


DOC = """# The pets and their rig

Seven pets, by number (the number the pet selection stores):

| # | kind | folder | look |
|---|---|---|---|
| 0 | cat | `pets/cat` | blue-grey tabby, pointed ears, whiskers, long striped tail |
| 1 | puppy | `pets/puppy` | biscuit coat, floppy cocoa ears, a cocoa patch round its left eye |
| 2 | bunny | `pets/bunny` | lilac-white, very tall ears, buck teeth, pompom tail |
| 3 | bear | `pets/bear` | brown cub, round ears, tan muzzle and belly |
| 4 | piglet | `pets/piglet` | pink, big snout, curly tail |
| 5 | fox | `pets/fox` | orange, white cheeks and chest, dark ear tips and socks, bushy tail |
| 6 | duck | `pets/duck` | yellow duckling, orange bill and feet, a curl on its head |

Every folder holds the same file names, so one rig (one prefab) fits every pet; only the sprite
names' folder and the few positions in *Per-pet differences* change.

## Coordinates

- World units, y up. **The pet's origin is on the ground, at the centre of the body's base**
  (between the feet). A pet is about 4 world units tall from its feet to the top of its head,
  more with tall ears: {heights} (top of the ears or head above the origin).
- Every part is a sprite whose pivot is the centre of its viewBox (`content/art/STYLE.md`).
  Put each part at the position below **as a child of the pet's root**, without scale or
  rotation (unless the table says so), and it lines up with the others.
- The two pupils are the only nested parts: `pupil_left` is a child of `eye_left`,
  `pupil_right` of `eye_right`, both at local (0, 0) and both using the one file `pupil.svg`.
- Want the face parts under the head (for a head tilt)? Subtract the head's position (0, 2.75):
  e.g. `eye_left` at (-0.54, -0.07) local to the head.
- "Left" is the left of the picture (the viewer's left; the pet's own right).
- **Sorting order**: the numbers are offsets added to the pet's base sorting order (pets use
  10–29, so with a base of 12 the tail draws at 11 and the water drops at 22). The nose is
  drawn above the tongue and the closed eyes (the piglet's big snout touches both).

## Rig table (all pets)

| part (file) | position (x, y) | order | sprite size (w × h) |
|---|---|---|---|
{common_table}

What shows when:

- Always: `tail`, `body`, ears, `head`, eyes, pupils, `nose`.
- One mouth at a time: `lips_sad` or `lips_happy`; `tongue` is a little open mouth with the
  tongue out and is drawn above both lips, so it may be shown without hiding them.
- `eyes_closed` is one picture over both eyes: two lids in the fur colour round the eyes plus
  the closed-eye lines. It covers the eye whites and pupils completely, wherever the pupils are
  inside their square, so blinking only needs to show and hide it.
- `wound` sits on the thigh at the left of the picture, `plaster` exactly over it.
- `foam` (head crown, shoulders and back) and `water_drops` (body and head) cover the pet from
  above; they never cover the eyes, nose or mouth.
- `hair_tuft` is one file used three times on top of the head (the tufts that stand up under
  the dryer); z-rotations are in degrees, counter-clockwise.

## Per-pet differences

Cells give position (x, y), `o` the order, then the sprite's size. Every other part is as in
the table above.

{per_pet_table}

Notes:

- **puppy**: the floppy ears hang in front of the head (order 3).
- **duck**: `ear_left`/`ear_right` are its little **wings**, on the sides of its body, in front of
  it (order 3). `nose` is the upper bill; `lips_happy`/`lips_sad` are the lower bill (smiling /
  drooping) and sit under the upper bill (order 4); `tongue` is the lower bill opened with the
  tongue showing (order 5, still under the upper bill and above the lips).
- **piglet**: `nose` is the snout, larger and a little higher; the lips and tongue sit lower.
- **bunny**: the ears are long (the tallest pet); the buck teeth belong to `lips_happy`.

## Pupils

- Rest position: (0, 0) local to each eye, i.e. (-0.54, 2.68) and (0.54, 2.68) on the pet.
- The pupil is a disc of radius 0.17; the white of the eye is an ellipse with inner radii
  0.27 × 0.32 (inside its outline). With the pupil moved anywhere in the square
  ±0.07 × ±0.07 about its rest position it stays inside the white (at the worst corner the pupil's
  farthest point is at 0.94 of the ellipse radius).

## Zones and spots (suggested; colliders are not part of the art)

All on the pet, same frame as the rig table (piglet and duck: use their own nose/lips rows).

| what | centre | size |
|---|---|---|
| nose zone / running-nose particle spot | the `nose` position, spot 0.1 below it | box 0.8 × 0.6 |
| eye-drop zone | (0.00, 2.68) | box 1.8 × 0.8 |
| mouth zone (spoon, tablet, glass) | the `lips_happy` position | box 1.0 × 0.7 |
| oxygen-mask zone | midway between nose and lips | box 1.2 × 0.9 |
| head zone (towel, dryer, comb, spray) | (0.00, 3.00) | box 2.4 × 1.8 |
| thermometer zone (under the arm) | (0.75, 1.55) | box 0.7 × 0.7 |
| stethoscope / blood pressure (chest, arm) | (0.00, 1.20) / (-0.65, 1.35) | box 1.1 × 1.0 / 0.7 × 0.7 |
| X-ray plate zone | (0.00, 1.10) | box 2.0 × 1.8 |
| plaster zone | the `plaster` position | box 1.0 × 0.8 |
| foam patches (sprite masks over `foam`) | (-0.60, 3.65), (0.00, 3.90), (0.60, 3.65), (-1.10, 3.20), (1.10, 3.20), (-0.95, 1.60), (0.95, 1.60) | circles r 0.5 |

Every zone is at least about one world unit across, so a small finger finds it.

## Close-ups

### Dental: `mouth_open.svg` and its overlays

- `mouth_open` is the pet's mouth wide open, 7.10 × 5.24 world units, the mouth filling most of
  the picture, with the pet's fur round it and its own nose on top (the duck's bill). Six upper
  and six lower teeth, a big tongue in the middle.
- `teeth_dirty` (dirt on eight teeth) and `teeth_yellow` (a yellow film over all twelve teeth)
  are the same size with the same pivot: place them at the same position as `mouth_open`, with a
  higher order (mouth 0, yellow +1, dirt +2 for example). Both are clipped to the mouth.
- For dirt that is scraped off piece by piece, use `dirt_spot.svg` (0.72 × 0.68) once per piece
  instead of `teeth_dirty`, at these positions local to the mouth:
  - first set: {dirt0}
  - second set: {dirt1}
- Tooth centres, local to the mouth: upper {teeth_up}; lower {teeth_lo}.
  Tooth size 0.68 × 0.88.
- The tongue is an ellipse centred at (0.00, -0.92), radii 1.68 × 0.92 (a zone for dust on the
  tongue or water in the mouth: box 3.0 × 1.4 there). The whole mouth opening: ellipse-like,
  5.24 × 3.64, centred at (0.00, -0.14).
- `tongue_dust` (crumbs on the tongue) and `mouth_water` (a pool of rinse water in the lower
  half of the mouth, see-through) are also full-size overlays with the same pivot as
  `mouth_open`; both are clipped to the mouth.
- `splinter.svg` (1.00 × 0.32, a little wooden splinter) is used three times, local to the mouth:
  {splinters} (two between the upper teeth, one between the lower front teeth).

Suggested order of the overlays above `mouth_open` (offsets from the mouth's own order):
`teeth_yellow` +1, `tongue_dust` +2, `dirt_spot`s / `teeth_dirty` +3, `splinter`s +4,
`mouth_water` +5.

### X-ray: `xray.svg`

- 5.00 × 5.60 world units: a dark blue film in a frame with the pet's ghostly outline and its
  white, friendly bones (round skull with a smile, spine, ribs, legs, tail). One per pet.

## Extras

- `shadow.svg`: a soft flat ground shadow, 3.00 × 0.52, at (0.00, 0.00), order -2.
- `portrait.svg`: the whole pet, happy, in one picture (pet buttons, the door walk-in, menus).
  Its pivot is its centre, which stands this high above the pet's origin (picture size in
  brackets): {portraits}. Placing a portrait at the pet's origin + that height puts it exactly
  where the rigged pet would be.

## Per-pet item groups

The activities pick a pet's own objects from a group by child order, so build each group with
its children in this order (one group per pet):

| scene | group | child 0 | 1 | 2 | 3 | 4 | 5 |
|---|---|---|---|---|---|---|---|
| check-up | item parent | `lips_happy` | `lips_sad` | running-nose spot (emitter, at the nose) | `wound` | `plaster` (the plaster place, its sprite off) | `tongue` |
| feeding | item parent | (any) | (any) | (any) | (any) | (any) | `tongue` |
| bath | item parent | `foam` | foam patches (parent of the sprite-mask circles) | `water_drops` | the three `hair_tuft`s (parent) | | |
| dental | open mouth (`mouth_open`) | dirt set 1 (four `dirt_spot`) | dirt set 2 (four `dirt_spot`) | splinters (three `splinter`) | `tongue_dust` (tongue zone) | `mouth_water` | `teeth_yellow` |

## Preview

The parts are drawn by `tools/pet-art/build_pets.py` (the pet geometry, the rig and this file)
and checked with `tools/pet-art/preview.py`, which composes every pet from its files using the
rig exactly as a scene would and renders contact sheets:

```
apt-get install -y librsvg2-bin        # rsvg-convert
cd tools/pet-art
python3 build_pets.py                  # rewrites pets/<kind>/*.svg, rig.json and PETS.md
python3 preview.py /tmp/pets_preview   # pets.png, pets_states.png, mouths.png, xrays.png, ...
```

`content/art/pets/preview/rig.json` holds the same numbers as the tables, for a tool to read.
"""

if __name__ == "__main__":
    write_doc(json.load(open(RIG)))

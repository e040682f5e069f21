#!/usr/bin/env python3
"""Composes the pets from their part files exactly as the rig in rig.json places them and
renders contact sheets to /tmp/pets_preview/*.png (needs rsvg-convert).

    python3 build_pets.py && python3 preview.py [outdir]

A part is drawn the way the game draws a sprite: its viewBox centre sits on the part's
position, 100 SVG units to a world unit, world y up.
"""
import json
import os
import re
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
PETS = os.path.join(REPO, "content", "art", "pets")
RIG = os.path.join(PETS, "preview", "rig.json")
OUT = sys.argv[1] if len(sys.argv) > 1 else "/tmp/pets_preview"
KINDS = ["cat", "puppy", "bunny", "bear", "piglet", "fox", "duck"]
_n = [0]


def sprite(kind, name, x, y, rot=0.0):
    """The part file as a nested <svg>, pivot at world (x, y) in pet space."""
    text = open(os.path.join(PETS, kind, name + ".svg")).read()
    m = re.search(r'viewBox="([-\d.]+) ([-\d.]+) ([-\d.]+) ([-\d.]+)"', text)
    vx, vy, vw, vh = map(float, m.groups())
    inner = text[text.index(">", text.index("<svg")) + 1: text.rindex("</svg>")]
    _n[0] += 1
    inner = re.sub(r'id="(c\d+)"', lambda mm: f'id="{mm.group(1)}_{_n[0]}"', inner)
    inner = re.sub(r'url\(#(c\d+)\)', lambda mm: f'url(#{mm.group(1)}_{_n[0]})', inner)
    sx, sy = x * 100, -y * 100
    return (f'<g transform="translate({sx} {sy}) rotate({-rot})">'
            f'<svg x="{-vw/2}" y="{-vh/2}" width="{vw}" height="{vh}" viewBox="{vx} {vy} {vw} {vh}" overflow="visible">'
            f"{inner}</svg></g>")


def pet(kind, rig, show):
    r = rig["pets"][kind]
    items = []
    for name in ("shadow", "body", "head", "ear_left", "ear_right", "tail", "eye_left", "eye_right", "nose"):
        items.append((r[name]["order"], name, r[name]["x"], r[name]["y"], 0))
    for side in ("left", "right"):
        e = r["eye_" + side]
        p = r["pupil_" + side]
        dx, dy = show.get("pupil_shift", (0, 0))
        items.append((p["order"], "pupil", e["x"] + p["x"] + dx, e["y"] + p["y"] + dy, 0))
    for name in show.get("extra", []):
        items.append((r[name]["order"], name, r[name]["x"], r[name]["y"], 0))
    if show.get("tufts"):
        for t in r["hair_tufts"]:
            items.append((t["order"], "hair_tuft", t["x"], t["y"], t["rot"]))
    items.sort(key=lambda it: it[0])
    return "".join(sprite(kind, n, x, y, rot) for _, n, x, y, rot in items)


def sheet(rows, filename, cell=(400, 600), scale=0.5, kinds=KINDS):
    w = cell[0] * len(kinds)
    h = cell[1] * len(rows)
    body = [f'<rect x="0" y="0" width="{w}" height="{h}" fill="#bfe8d6"/>']
    for ri, show in enumerate(rows):
        for ci, kind in enumerate(kinds):
            ox, oy = ci * cell[0] + cell[0] / 2, ri * cell[1] + cell[1] - 40
            body.append(f'<g transform="translate({ox} {oy})">{pet(kind, json.load(open(RIG)), show)}</g>')
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" version="1.1" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
           + "".join(body) + "</svg>")
    os.makedirs(OUT, exist_ok=True)
    src = os.path.join(OUT, filename + ".svg")
    open(src, "w").write(svg)
    subprocess.run(["rsvg-convert", "-z", str(scale), "-o", os.path.join(OUT, filename + ".png"), src], check=True)


def single_sheet(names, filename, size, scale=0.4):
    cols = len(KINDS)
    w, h = size[0] * cols, size[1] * len(names)
    body = [f'<rect x="0" y="0" width="{w}" height="{h}" fill="#fff3dc"/>']
    for ri, name in enumerate(names):
        for ci, kind in enumerate(KINDS):
            parts = name if isinstance(name, list) else [name]
            cx, cy = ci * size[0] + size[0] / 2, ri * size[1] + size[1] / 2
            body.append(f'<g transform="translate({cx} {cy})">' + "".join(sprite(kind, p, 0, 0) for p in parts) + "</g>")
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" version="1.1" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
           + "".join(body) + "</svg>")
    src = os.path.join(OUT, filename + ".svg")
    open(src, "w").write(svg)
    subprocess.run(["rsvg-convert", "-z", str(scale), "-o", os.path.join(OUT, filename + ".png"), src], check=True)


def mouth_sheet(filename, scale=0.3):
    """The dental close-up of every pet with all its overlays at their places."""
    rig = json.load(open(RIG))["mouth_open"]
    size = (720, 540)
    rows = [["teeth_yellow", "tongue_dust", "dirt", "splinters"], ["mouth_water"]]
    w, h = size[0] * len(KINDS), size[1] * len(rows)
    body = [f'<rect x="0" y="0" width="{w}" height="{h}" fill="#fff3dc"/>']
    for ri, extras in enumerate(rows):
        for ci, kind in enumerate(KINDS):
            items = [sprite(kind, "mouth_open", 0, 0)]
            for e in extras:
                if e == "dirt":
                    items += [sprite(kind, "dirt_spot", x, y) for x, y in rig["dirt"]]
                elif e == "splinters":
                    items += [sprite(kind, "splinter", x, y, r) for x, y, r in rig["splinters"]]
                else:
                    items.append(sprite(kind, e, 0, 0))
            cx, cy = ci * size[0] + size[0] / 2, ri * size[1] + size[1] / 2
            body.append(f'<g transform="translate({cx} {cy})">' + "".join(items) + "</g>")
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" version="1.1" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
           + "".join(body) + "</svg>")
    src = os.path.join(OUT, filename + ".svg")
    open(src, "w").write(svg)
    subprocess.run(["rsvg-convert", "-z", str(scale), "-o", os.path.join(OUT, filename + ".png"), src], check=True)


if __name__ == "__main__":
    mouth_sheet("mouths_dental", 0.3)
    sheet([{"extra": ["lips_happy"]}, {"extra": ["lips_sad", "wound"], "pupil_shift": (0.07, 0.07)}], "pets", scale=0.5)
    sheet([{"extra": ["eyes_closed", "tongue", "plaster"]},
           {"extra": ["lips_happy", "foam"], "pupil_shift": (-0.07, -0.07)},
           {"extra": ["lips_happy", "water_drops"], "tufts": True}], "pets_states", scale=0.4)
    single_sheet(["mouth_open", ["mouth_open", "teeth_dirty"], ["mouth_open", "teeth_yellow"]], "mouths", (720, 540), 0.3)
    single_sheet(["xray"], "xrays", (520, 580), 0.4)
    sheet([{"extra": ["lips_happy"]}], "pets_big1", scale=1.0, kinds=KINDS[:4])
    sheet([{"extra": ["lips_happy"]}], "pets_big2", scale=1.0, kinds=KINDS[4:])
    print(OUT)

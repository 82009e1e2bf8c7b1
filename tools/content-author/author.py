#!/usr/bin/env python3
"""Builds the shipped sequence from the pictures drawn in drawn/*.txt.

Every picture is ours, drawn as rows of colour letters. This script decides where each one goes (the curve),
writes the level files, lets the level tool cut them into shapes (`generate`) and draw their pictures
(`sprites`), times each level with the pace model, writes the collections, the challenge models and the curve
table of content/README.md, and ends with `validate`. Run it from the repository root:

    dotnet build -c Release tools/Kestrix.LevelTool && python3 tools/content-author/author.py

The result is deterministic: the same drawings give the same files.
"""
import glob
import json
import math
import os
import re
import subprocess
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
LEVELS = os.path.join(CONTENT, "levels")
TOOL = os.path.join(ROOT, "tools", "Kestrix.LevelTool", "bin", "Release", "net10.0", "Kestrix.LevelTool.dll")
TMP = os.path.join(ROOT, "tools", "content-author", "obj")
BATCH = 6

# The colour each letter stands for unless a picture's "@" line says otherwise.
COLOURS = {
    "R": "#E53935", "r": "#B71C1C", "O": "#FB8C00", "Y": "#FDD835", "y": "#FFF59D", "G": "#43A047",
    "g": "#1B5E20", "L": "#9CCC65", "B": "#1E88E5", "b": "#0D47A1", "C": "#81D4FA", "P": "#8E24AA",
    "p": "#CE93D8", "K": "#F48FB1", "N": "#8D6E63", "n": "#5D4037", "W": "#FAFAFA", "D": "#263238",
    "A": "#9E9E9E", "a": "#CFD8DC", "T": "#FFCC80", "S": "#D7A86E", "E": "#00897B",
}

# Colours of the letter tiles: (tile, glyph).
TILES = [("B", "W"), ("R", "Y"), ("G", "W"), ("P", "y"), ("O", "D"), ("D", "Y"), ("E", "W"), ("K", "P"),
         ("Y", "B"), ("W", "R"), ("b", "C"), ("L", "g")]

MAIN_COUNT = 150
KEPT = 5                      # levels 1..5 stay as drawn by hand (the lessons of levels 1 and 2 rely on them)
MAX_SIDE = 14                 # the largest board side that still reads at 540 x 960 (30 px a cell)
TWINS_FROM = 42               # the first level with two congruent shapes of one colour; none before it
# Special levels: the main level (0-based) whose win opens each; never the last of a block of five.
SPECIAL_AT = [2, 11, 22, 31, 43, 52, 61, 72, 83, 92, 101, 113, 121, 132, 141]
SPECIAL_PICTURES = ["special_001", "special_002", "special_003", "special_004", "special_005", "special_006",
                    "pineapple", "unicorn", "robot", "windmill", "castle_gate", "cake", "dinosaur", "airplane", "city"]
# Challenges: main levels to win before each opens (a multiple of five, so a strip closes with it).
CHALLENGES = [("castle", 15, None), ("apple_tree", 30, None), ("pirate_ship", 50, None),
              ("hot_air_balloon", 70, "hot_air_balloon"), ("space_rocket", 90, "space_rocket"),
              ("red_barn", 105, "red_barn"), ("giant_sunflower", 125, "giant_sunflower"),
              ("ice_cream_tower", 145, "ice_cream_tower")]
# Palette fixes of earlier chapters whose two browns or blues sat too close together.
CHAPTER_FIXES = {"tree_2": {"#5D4037": "#3E2723"}}

# Pace model of a first-time player at 540 x 960 (mirrored by Kestrix.LevelTool.PaceModel).
PX_PER_UNIT = 40.0            # the camera shows 13.5 units across 540 px
TRAY_Y = -11.2                # the tray's centre, in world units below the board's centre
FIRST_LOOK = 6.0              # reading the picture before the first drag
PICK = 1.2                    # finding a shape in the tray and taking it
DRAG_SPEED = 400.0            # a careful drag, px per second
SCAN = 0.25                   # per shape still in the tray: finding where this one goes
TWIN_COST = 3.0               # one wrong try for each shape that has a look-alike
MARGIN = 1.5


def fail(msg):
    print("author: " + msg, file=sys.stderr)
    sys.exit(1)


def read_drawn():
    pictures, glyphs = {}, {}
    for path in sorted(glob.glob(os.path.join(os.path.dirname(__file__), "drawn", "*.txt"))):
        cur = None
        for raw in open(path, encoding="utf-8"):
            line = raw.rstrip("\n")
            if line.startswith("#") or (not line.strip() and cur is None):
                continue
            if line.startswith("= "):
                head = line[2:].split("|")
                name = head[0].strip()
                bands = [int(x) for x in head[1].split()] if len(head) > 1 else None
                if name in pictures:
                    fail(f"{path}: {name} drawn twice")
                cur = pictures[name] = {"name": name, "rows": [], "over": {}, "bands": bands, "file": os.path.basename(path)}
            elif line.startswith("~ "):
                cur = glyphs[line[2:].strip()] = {"rows": []}
            elif line.startswith("@ "):
                for pair in line[2:].split():
                    k, v = pair.split("=")
                    cur["over"][k] = v
            elif not line.strip():
                cur = None
            else:
                cur["rows"].append(line)
    return pictures, glyphs


def finish(p):
    """Trims empty outer rows and columns, pads rows, fills the palette."""
    rows = [r.replace(" ", ".") for r in p["rows"]]
    width = max(len(r) for r in rows)
    rows = [r.ljust(width, ".") for r in rows]
    if not p.get("bands"):
        while rows and set(rows[0]) == {"."}:
            rows.pop(0)
        while rows and set(rows[-1]) == {"."}:
            rows.pop()
    cols = [c for c in range(width) if any(r[c] != "." for r in rows)]
    rows = [r[cols[0]:cols[-1] + 1] for r in rows]
    letters = sorted({ch for r in rows for ch in r if ch != "."})
    palette = {}
    for ch in letters:
        colour = p["over"].get(ch) or COLOURS.get(ch)
        if colour is None:
            fail(f"{p['name']}: no colour for \"{ch}\"")
        palette[ch] = colour
    p["rows"], p["palette"] = rows, palette
    p["cells"] = sum(ch != "." for r in rows for ch in r)
    p["side"] = max(len(rows), len(rows[0]))
    return p


def tiles(glyphs):
    out = {}
    for i, (name, g) in enumerate(glyphs.items()):
        bg, fg = TILES[i % len(TILES)]
        rows = ["." + bg * 5 + "."] + [bg + "".join(fg if ch == "X" else bg for ch in r) + bg for r in g["rows"]] + ["." + bg * 5 + "."]
        key = "letter_" + name
        out[key] = finish({"name": key, "rows": rows, "over": {}, "bands": None, "file": "letters.txt"})
    return out


# OKLab, for how far apart two colours look.
def oklab(h):
    def lin(c):
        return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4
    r, g, b = (lin(int(h[i:i + 2], 16) / 255) for i in (1, 3, 5))
    l = (0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b) ** (1 / 3)
    m = (0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b) ** (1 / 3)
    s = (0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b) ** (1 / 3)
    return (0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
            1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
            0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s)


def closest_pair(palette):
    cs = sorted(set(palette.values()))
    best = 9.0
    for i in range(len(cs)):
        for j in range(i + 1, len(cs)):
            best = min(best, math.dist(oklab(cs[i]), oklab(cs[j])))
    return best


def pace(rows, cols, shapes, twins):
    """Seconds a first-time player needs, with the margin, rounded up to 5 s."""
    u = min(1.0, 12.0 / (max(rows, cols) + 2))
    n = len(shapes)
    t = FIRST_LOOK + TWIN_COST * twins
    for k, cells in enumerate(shapes):
        rm = sum(r for r, _ in cells) / len(cells)
        cm = sum(c for _, c in cells) / len(cells)
        x = (cm + 0.5 - cols / 2) * u
        y = (rows / 2 - rm - 0.5) * u
        d = math.hypot(x, y - TRAY_Y) * PX_PER_UNIT
        t += PICK + d / DRAG_SPEED + SCAN * (n - k)
    return int(math.ceil(t * MARGIN / 5) * 5)


def look_alikes(rows, shapes):
    """Shapes that share their form and their one colour with another shape of the level."""
    seen = {}
    for cells in shapes:
        r0 = min(r for r, _ in cells)
        c0 = min(c for _, c in cells)
        colours = {rows[r][c] for r, c in cells}
        if len(colours) != 1:
            continue
        key = (tuple(sorted((r - r0, c - c0) for r, c in cells)), colours.pop())
        seen[key] = seen.get(key, 0) + 1
    return sum(n for n in seen.values() if n > 1)


def parse_shapes(raw):
    return [[tuple(int(v) for v in piece.strip("()").split(";")[:2]) for piece in s.split(",")] for s in raw]


def write_level(name, kind, unlock, p, shapes_wanted, lo, hi, seed, twins_ok, twins_needed=False):
    path = os.path.join(LEVELS, name + ".json")
    doc = {
        "levelType": kind, "levelToUnlock": unlock, "levelSprite": name, "time": 60 if kind != "Challenge" else 0,
        "row": len(p["rows"]), "col": len(p["rows"][0]), "palette": p["palette"], "board": p["rows"],
        "blockRawDatas": [], "blockDatas": [],
    }
    text = "{\n  \"_picture\": " + json.dumps(p["name"]) + ",\n" + "\n".join(
        f"  {json.dumps(k)}: {json.dumps(v)}," for k, v in doc.items() if k not in ("board", "palette", "blockRawDatas", "blockDatas"))
    text += "\n  \"palette\": {\n" + ",\n".join(f"    {json.dumps(k)}: {json.dumps(v)}" for k, v in p["palette"].items()) + "\n  },"
    text += "\n  \"board\": [\n" + ",\n".join("    " + json.dumps(r) for r in p["rows"]) + "\n  ],"
    text += "\n  \"blockRawDatas\": [],\n  \"blockDatas\": []\n}\n"
    best = None
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)
    # Seeds are tried a batch at a time, side by side; the first batch with a cut that keeps the rules wins.
    for batch in range(5):
        runs = []
        for j in range(BATCH):
            attempt = batch * BATCH + j
            out = os.path.join(TMP, f"{name}.{j}.json")
            args = ["dotnet", TOOL, "generate", "--picture", path, "--seed", str(seed + attempt * 101), "--out", out,
                    "--min", str(lo), "--max", str(hi), "--shapes", str(shapes_wanted)]
            if kind == "Challenge":
                args += ["--time", "1"]
            runs.append((attempt, out, subprocess.Popen(args, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)))
        for attempt, out, proc in runs:
            _, err = proc.communicate()
            if proc.returncode != 0:
                fail(f"{name}: generate failed: {err.strip()}")
            body = open(out, encoding="utf-8").read()
            os.remove(out)
            shapes = parse_shapes(json.loads(body)["blockRawDatas"])
            twins = look_alikes(p["rows"], shapes)
            # The first look-alikes come in a small level, so they are met at ease.
            ok = (twins > 0 and abs(len(shapes) - shapes_wanted) <= 2) if twins_needed else (twins_ok or twins == 0)
            score = abs(len(shapes) - shapes_wanted) + (0 if ok else 100)
            if best is None or score < best[0]:
                best = (score, attempt, body, shapes, twins)
        if best[0] <= 1:
            break
    score, attempt, body, shapes, twins = best
    if score >= 100:
        return None
    time = 0 if kind == "Challenge" else pace(len(p["rows"]), len(p["rows"][0]), shapes, twins)
    body = re.sub(r'"time": [0-9.]+', f'"time": {time}', body, count=1)
    with open(path, "w", encoding="utf-8") as f:
        f.write(body)
    return {"name": name, "picture": p["name"], "rows": len(p["rows"]), "cols": len(p["rows"][0]),
            "shapes": len(shapes), "colours": len(p["palette"]), "time": time, "twins": twins, "cells": p["cells"],
            "shape_cells": shapes, "board": p["rows"]}


def curve(i):
    """Shapes wanted and the size range of its pieces for main level i (1-based)."""
    q = (i - 1) / (MAIN_COUNT - 1)
    shapes = 3 + 19 * q ** 0.85    # chapters of a challenge take half of this, rest or not
    rest = i % 7 == 0 or i % 15 == 1
    if rest:
        shapes *= 0.6
    size = 2.4 + 2.8 * q
    return max(3, round(shapes)), size, rest


def main():
    if not os.path.exists(TOOL):
        fail(f"{TOOL}: build the level tool first (dotnet build -c Release tools/Kestrix.LevelTool)")
    os.makedirs(TMP, exist_ok=True)
    drawn, glyphs = read_drawn()
    challenge_pics = {n: finish(p) for n, p in drawn.items() if p["bands"]}
    pictures = {n: finish(p) for n, p in drawn.items() if not p["bands"]}
    pictures.update(tiles(glyphs))
    for n, p in list(pictures.items()) + list(challenge_pics.items()):
        if p["side"] > MAX_SIDE:
            fail(f"{n}: {p['side']} cells a side, more than {MAX_SIDE}")
    seen = {}
    for n, p in pictures.items():
        key = (tuple(p["rows"]), tuple(sorted(p["palette"].items())))
        if key in seen:
            fail(f"{n} is the same picture as {seen[key]}")
        seen[key] = n
    specials = [pictures.pop(n) for n in SPECIAL_PICTURES]
    pool = sorted(pictures.values(), key=lambda p: (p["cells"], p["name"]))
    letters = [p for p in pool if p["name"].startswith("letter_")]

    made = []
    for i in range(1, KEPT + 1):
        d = json.load(open(os.path.join(LEVELS, f"level_{i:03d}.json"), encoding="utf-8"))
        shapes = parse_shapes(d["blockRawDatas"])
        made.append({"name": f"level_{i:03d}", "picture": "(by hand)", "rows": d["row"], "cols": d["col"], "shapes": len(shapes),
                     "colours": len(d["palette"]), "time": int(d["time"]), "twins": look_alikes(d["board"], shapes),
                     "rest": False, "board": d["board"]})
    used = set()
    for i in range(KEPT + 1, MAIN_COUNT + 1):
        want, size, rest = curve(i)
        q = (i - 1) / (MAIN_COUNT - 1)
        side_cap = min(MAX_SIDE, 4 + math.ceil(10 * q ** 0.7))
        target = want * size
        # Letter tiles (big areas of one colour) come once look-alikes have been met.
        last_letter = max([k for k, m in enumerate(made) if m["picture"].startswith("letter_")], default=-9)
        letter_ok = i > TWINS_FROM and len(made) - last_letter >= 6
        fits = [p for p in pool if p["name"] not in used and p["side"] <= side_cap and (letter_ok or p not in letters)]
        if not fits:
            fail(f"level {i}: no picture left within {side_cap} cells a side")
        fits.sort(key=lambda p: (abs(p["cells"] - target) + (0 if p["side"] >= side_cap - 3 or rest else 12), p["name"]))
        row = None
        for p in fits:
            k = max(2, min(want if i != TWINS_FROM else 6, p["cells"] // 2))
            avg = p["cells"] / k
            lo, hi = max(1, math.floor(avg * 0.6)), max(2, math.ceil(avg * 1.4))
            # A picture that cannot be cut without look-alikes before they are due waits for a later level.
            row = write_level(f"level_{i:03d}", "Normal", 0, p, k, lo, hi, seed=i, twins_ok=i > TWINS_FROM,
                              twins_needed=i == TWINS_FROM)
            if row:
                break
        if row is None:
            # None of this size can be cut without look-alikes: take the nearest of the next size up.
            wider = [p for p in pool if p["name"] not in used and side_cap < p["side"] <= side_cap + 2 and (letter_ok or p not in letters)]
            for p in sorted(wider, key=lambda p: (abs(p["cells"] - target), p["name"])):
                k = max(2, min(want, p["cells"] // 2))
                avg = p["cells"] / k
                lo, hi = max(1, math.floor(avg * 0.6)), max(2, math.ceil(avg * 1.4))
                row = write_level(f"level_{i:03d}", "Normal", 0, p, k, lo, hi, seed=i, twins_ok=i > TWINS_FROM,
                                  twins_needed=i == TWINS_FROM)
                if row:
                    break
        if row is None:
            fail(f"level {i}: no picture fits")
        used.add(p["name"])
        row["rest"] = rest
        made.append(row)
        print(f"level {i}: {p['name']} {row['rows']}x{row['cols']} {row['shapes']} shapes {row['time']} s")

    special_rows = []
    for k, (at, p) in enumerate(zip(SPECIAL_AT, specials)):
        want, size, _ = curve(at + 1)
        want = max(3, min(round(want * 1.1), p["cells"] // 2))
        avg = p["cells"] / want
        lo, hi = max(1, math.floor(avg * 0.6)), max(2, math.ceil(avg * 1.4))
        row = write_level(f"special_{k + 1:03d}", "Special", at, p, want, lo, hi, seed=1000 + k, twins_ok=at + 1 > TWINS_FROM)
        if row is None:
            fail(f"special_{k + 1:03d}: no cut of {p['name']} without look-alikes")
        row["at"] = at
        special_rows.append(row)
        print(f"special {k + 1} after level {at + 1}: {p['name']} {row['shapes']} shapes {row['time']} s")

    challenge_rows = []
    for name, at, pic in CHALLENGES:
        if pic is None:
            challenge_rows.append(retime_challenge(name, at))
        else:
            challenge_rows.append(build_challenge(name, at, challenge_pics[pic]))
    for c in challenge_rows:
        print(f"challenge {c['name']} at {c['at']}: {c['chapters']} chapters, {c['time']} s")

    write_collections(made, special_rows, challenge_rows)
    for f in glob.glob(os.path.join(LEVELS, "level_*.json")):
        n = int(os.path.basename(f)[6:9])
        if n > MAIN_COUNT:
            os.remove(f)
    subprocess.run(["dotnet", TOOL, "sprites", CONTENT], check=True)
    write_table(made, special_rows, challenge_rows)
    r = subprocess.run(["dotnet", TOOL, "validate", CONTENT])
    sys.exit(r.returncode)


def chapter_shapes(p, want):
    avg = p["cells"] / want
    return max(1, math.floor(avg * 0.6)), max(2, math.ceil(avg * 1.4))


def build_challenge(name, at, p):
    rows = p["rows"]
    height = len(rows)
    chapters, parts, models = [], [], []
    top = 0
    bands = []
    for b in p["bands"]:
        bands.append((top, top + b))
        top += b
    if top != height:
        fail(f"{name}: bands cover {top} rows of {height}")
    # The model grows from the ground up, so the first chapter is the lowest band.
    for k, (a, b) in enumerate(reversed(bands)):
        band = finish({"name": f"{name} band {k + 1}", "rows": rows[a:b], "over": p["over"], "bands": None, "file": p["file"]})
        # Chapters grow with the sequence too: about half the shapes of a main level where the challenge opens.
        q = (at - 1) / (MAIN_COUNT - 1)
        want = max(3, min(band["cells"] // 2, round((3 + 19 * q ** 0.85) * 0.5)))
        lo, hi = chapter_shapes(band, want)
        row = write_level(f"{name}_{k + 1}", "Challenge", 0, band, want, lo, hi, seed=2000 + k + 17 * len(name), twins_ok=True)
        chapters.append(row)
        runs = {}
        for r in range(a, b):
            for c, ch in enumerate(rows[r]):
                if ch == ".":
                    continue
                colour = p["over"].get(ch) or COLOURS[ch]
                for z in (0, 1):
                    runs.setdefault(colour, []).append([c - len(rows[0]) // 2, height - 1 - r, z])
        parts.append({"name": f"part {k + 1}", "runs": [{"color": col, "cubes": cubes} for col, cubes in runs.items()]})
    models = [pace(c["rows"], c["cols"], c["shape_cells"], c["twins"]) for c in chapters]
    time = challenge_time(models)
    doc = {"levelToUnlock": at, "time": time, "challengeSprite": name, "chapters": [c["name"] for c in chapters],
           "challengePreviewTemplate": {"height": height, "parts": parts}}
    lines = ["{", f'  "_picture": "drawn/{p["file"]}: {p["name"]}",', f'  "levelToUnlock": {at},', f'  "time": {time},',
             f'  "challengeSprite": "{name}",', '  "chapters": [' + ", ".join(json.dumps(c["name"]) for c in chapters) + "],",
             '  "challengePreviewTemplate": {', f'    "height": {height},', '    "parts": [']
    for j, part in enumerate(parts):
        lines.append("      {")
        lines.append(f'        "name": "{part["name"]}",')
        lines.append('        "runs": [')
        for m, run in enumerate(part["runs"]):
            lines.append('          { "color": "%s", "cubes": %s }%s' % (run["color"], json.dumps(run["cubes"]), "," if m < len(part["runs"]) - 1 else ""))
        lines.append("        ]")
        lines.append("      }" + ("," if j < len(parts) - 1 else ""))
    lines += ["    ]", "  }", "}"]
    with open(os.path.join(CONTENT, "challenges", name + ".json"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    return {"name": name, "at": at, "time": time, "chapters": len(chapters), "chapter_rows": chapters}


def challenge_time(models):
    """The first chapter's countdown: each later chapter gets what is left plus 60 s, so all of them must fit."""
    return int(math.ceil(max(models[0], sum(models) - 60 * (len(models) - 1)) / 5) * 5)


def retime_challenge(name, at):
    path = os.path.join(CONTENT, "challenges", name + ".json")
    text = open(path, encoding="utf-8").read()
    d = json.loads(text)
    chapters = []
    for ch in d["chapters"]:
        lp = os.path.join(LEVELS, ch + ".json")
        lt = open(lp, encoding="utf-8").read()
        for old, new in CHAPTER_FIXES.get(ch, {}).items():
            lt = lt.replace(old, new)
            text = text.replace(old, new)
        with open(lp, "w", encoding="utf-8") as f:
            f.write(lt)
        ld = json.loads(lt)
        shapes = parse_shapes(ld["blockRawDatas"])
        chapters.append({"name": ch, "rows": ld["row"], "cols": ld["col"], "shapes": len(shapes), "colours": len(ld["palette"]),
                         "twins": look_alikes(ld["board"], shapes), "shape_cells": shapes, "board": ld["board"]})
    models = [pace(c["rows"], c["cols"], c["shape_cells"], c["twins"]) for c in chapters]
    time = challenge_time(models)
    text = re.sub(r'"levelToUnlock": [0-9]+', f'"levelToUnlock": {at}', text, count=1)
    text = re.sub(r'"time": [0-9.]+', f'"time": {time}', text, count=1)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)
    return {"name": name, "at": at, "time": time, "chapters": len(chapters), "chapter_rows": chapters}


def write_json(rel, key, names):
    with open(os.path.join(CONTENT, "collections", rel), "w", encoding="utf-8") as f:
        f.write("{\n  \"%s\": [\n" % key + ",\n".join(f"    \"{n}\"" for n in names) + "\n  ]\n}\n")


def write_collections(made, specials, challenges):
    write_json("LevelCollection.json", "levels", [m["name"] for m in made])
    listed = []
    for i, m in enumerate(made):
        listed.append(m["name"])
        listed += [s["name"] for s in specials if s["at"] == i]
    write_json("MainLevelCollection.json", "levels", listed)
    write_json("SpecialLevelCollection.json", "levels", [s["name"] for s in specials])
    write_json("ChallengeCollection.json", "challenges", [c["name"] for c in challenges])


def write_table(made, specials, challenges):
    lines = ["| Level | Board | Shapes | Colours | Time (s) | Picture | Opens |", "|---|---|---|---|---|---|---|"]
    for i, m in enumerate(made):
        opens = [f"special {s['name'][-3:].lstrip('0')}" for s in specials if s["at"] == i]
        opens += [f"challenge {c['name']}" for c in challenges if c["at"] == i + 1]
        note = m["picture"] + (" (rest)" if m.get("rest") else "") + (" (first look-alikes)" if m["twins"] and i + 1 == TWINS_FROM else "")
        lines.append(f"| {i + 1} | {m['rows']} x {m['cols']} | {m['shapes']} | {m['colours']} | {m['time']} | {note} | {', '.join(opens)} |")
    lines += ["", "| Special | After level | Board | Shapes | Colours | Time (s) | Picture |", "|---|---|---|---|---|---|---|"]
    for s in specials:
        lines.append(f"| {s['name']} | {s['at'] + 1} | {s['rows']} x {s['cols']} | {s['shapes']} | {s['colours']} | {s['time']} | {s['picture']} |")
    lines += ["", "| Challenge | Opens after level | Chapters (board, shapes) | Time of the first chapter (s) |", "|---|---|---|---|"]
    for c in challenges:
        ch = ", ".join(f"{r['rows']} x {r['cols']} {r['shapes']}" for r in c["chapter_rows"])
        lines.append(f"| {c['name']} | {c['at']} | {ch} | {c['time']} |")
    path = os.path.join(CONTENT, "README.md")
    text = open(path, encoding="utf-8").read()
    start, end = "<!-- curve: written by tools/content-author/author.py -->", "<!-- end of curve -->"
    block = start + "\n" + "\n".join(lines) + "\n" + end
    if start in text:
        text = text[:text.index(start)] + block + text[text.index(end) + len(end):]
    else:
        text = text.rstrip("\n") + "\n\n## The curve\n\n" + block + "\n"
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    main()

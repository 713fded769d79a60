#!/usr/bin/env python3
"""Drafts the forty road files content/Levels/RoadLevel1.json .. RoadLevel40.json.

Not part of the build: it writes JSON that is then committed and may be edited by hand. Run from the
repository root: python3 tools/roadgen.py [--check] [--out DIR] [--tuning FILE]. With --check it only prints
the summary table; --out writes the roads into DIR instead of content/Levels; --tuning reads the per-level
knobs below from a JSON file ({"draw": {"12": 3}, "health": {"12": 1.3}, "segments": {"40": 12}}) in place of the ones written here.
"""
import json
import math
import os
import random
import sys

LEVELS = 40
BOSS_EACH = 5
SEGMENT = 40.0
START_SPEED = 8.0          # stage 0 of content/Config/Player/player_stats.json
LANES = (-2.0, 0.0, 2.0)

# Per-level knobs, set from the balance tool's charts (balance --levels 1-40 --seeds 1-8): which draw of the
# draft a road is (0, the first, where a level is missing here), how many hits the road's enemies take against
# the draft's, and roads cut shorter than the draft's length so that a won run stays within 70 s.
DRAW = {18: 4, 19: 1, 20: 3, 21: 1, 22: 5, 23: 22, 24: 9, 25: 5, 26: 4, 27: 3, 28: 6, 29: 7, 30: 3, 31: 9, 34: 1, 35: 6, 36: 2, 37: 2, 38: 3, 40: 11}
HEALTH = {}
SEGMENTS = {}

GRUNT = "Prefabs/Enemy/Grunt"
BRUTE = "Prefabs/Enemy/Brute"
RUNNER = "Prefabs/Enemy/Runner"
CHARGER = "Prefabs/Enemy/Charger"
IDLE_SAW = "Prefabs/Saw/IdleSaw"
MOVING_SAW = "Prefabs/Saw/MovingSaw"
SPINNER = "Prefabs/Saw/SpinnerPillarSaw"


def gate(x, op, effect, value, color, moving=False, speed=0.0, active=True):
    g = {"x": x, "operation": op, "effect": effect, "value": value, "color": color}
    if moving:
        g["moving"] = True
        g["speed"] = speed
    if not active:
        g["active"] = False
    return g


def good_gate(rng, d, x, prefer=None):
    """A green gate: adds or multiplies years or people."""
    kind = prefer or rng.choice(["years", "people", "people", "xpeople", "years", "xyears"])
    if kind == "years":
        effect = rng.choice(["Years", "Years", "Months", "Weeks"]) if d > 0.1 else "Years"
        return gate(x, "Addition", effect, rng.choice([5, 8, 10, 12, 15]) if effect == "Years" else rng.choice([1, 2, 3]), "Green")
    if kind == "xyears":
        return gate(x, "Multiplication", "Years", 2, "Green")
    if kind == "people":
        return gate(x, "Addition", "People", rng.choice([2, 3, 4, 5, 6]), "Green")
    return gate(x, "Multiplication", "People", rng.choice([2, 2, 3]), "Green")


def bad_gate(rng, d, x):
    """A red gate: takes away years or people."""
    kind = rng.choice(["years", "people", "dpeople", "dyears"])
    if kind == "years":
        return gate(x, "Subtraction", "Years", rng.choice([5, 8, 10]), "Red")
    if kind == "dyears":
        return gate(x, "Division", "Years", 2, "Red")
    if kind == "people":
        return gate(x, "Subtraction", "People", rng.choice([2, 3, 4]) + int(d * 4), "Red")
    return gate(x, "Division", "People", 2, "Red")


def enemy_data(level, d):
    """Named enemy data of one road; hits to kill grow with the level."""
    def data(speed, rng_detect, health, gold, dead=1.5):
        return {"moveSpeed": round(speed, 2), "rangeDetect": round(rng_detect, 2), "deadDuration": dead, "health": health, "goldEarn": gold}
    late = d * d
    scale = HEALTH.get(level, 1.0)

    def hits(draft):
        return max(1, round(draft * scale))
    return {
        "grunt": data(0, 0, hits(1 + int(d * 3 + late * 6)), 4 + level // 4),
        "brute": data(0, 0, hits(4 + int(d * 8 + late * 40)), 10 + level // 2),
        "runner": data(2.5 + d * 2.0, 14 + d * 6, hits(1 + int(d * 2 + late * 5)), 6 + level // 4),
        "charger": data(3.0 + d * 2.5, 16 + d * 6, hits(3 + int(d * 6 + late * 28)), 12 + level // 2),
        "blade": data(3 + d * 2, 0, 1, 0, 0),
        "slider": data(2.0 + d * 2.5, 0, 1, 0, 0),
        "spinner": data(90 + d * 90, 0, 1, 0, 0),
    }


def beat_gates(rng, level, d, beat_index, opening):
    """One gate group: mostly pairs where the crowd picks one; sometimes a sliding gate or a pair of lone gates.

    The opening gates of a road only help (a fresh crowd is one soldier, and a gate that takes people from it
    ends the run); red gates come once the crowd has had its chance to grow.
    """
    if level == 1:
        # teaches steering without punishing: both sides help, the left (where an unsteered crowd goes) a little more
        left = good_gate(rng, d, -2.0, prefer=["people", "years", "xpeople"][beat_index % 3])
        right = good_gate(rng, d, 2.0, prefer=["years", "people", "years"][beat_index % 3])
        if left["effect"] == "People" and left["operation"] == "Addition":
            left["value"] = max(left["value"], 3)
        return {"type": "Both", "gates": [left, right]}
    if opening:
        people = good_gate(rng, d, 0.0, prefer=rng.choice(["people", "xpeople"]))
        other = good_gate(rng, d, 0.0, prefer=rng.choice(["years", "xyears", "people"]))
        pair = [people, other] if rng.random() < 0.5 else [other, people]
        pair[0]["x"], pair[1]["x"] = -2.0, 2.0
        return {"type": "Both", "gates": pair}
    roll = rng.random()
    if roll < 0.16 and level >= 3:
        # a single sliding gate: catch it when it helps, dodge it when it harms
        good = level < 15 or rng.random() < 0.7
        g = good_gate(rng, d, 0.0, prefer="people") if good else bad_gate(rng, d, 0.0)
        g["moving"] = True
        g["speed"] = round(1.5 + d * 2.5, 2)
        return {"type": "Once", "gates": [g]}
    if roll < 0.3 and level >= 4:
        # two lone gates: the crowd runs through one of them, or between them through neither
        a = good_gate(rng, d, -2.0)
        b = bad_gate(rng, d, 2.0) if rng.random() < 0.4 + d * 0.4 else good_gate(rng, d, 2.0)
        if rng.random() < 0.5:
            a, b = dict(b, x=-2.0), dict(a, x=2.0)
        return {"type": "Once", "gates": [a, b]}
    # a pair: one of the two; later roads offer a harmful gate more often, on either side
    good = good_gate(rng, d, 0.0)
    harmful = rng.random() < 0.25 + d * 0.55
    other = bad_gate(rng, d, 0.0) if harmful else good_gate(rng, d, 0.0)
    left_good = rng.random() < (0.75 - d * 0.35)
    pair = [good, other] if left_good else [other, good]
    pair[0]["x"], pair[1]["x"] = -2.0, 2.0
    group = {"type": "Both", "gates": pair}
    if level >= 6 and harmful and rng.random() < 0.2:
        # the harmful gate of the pair is switched off: the good one stands alone on its own volume
        (pair[1] if left_good else pair[0])["active"] = False
    return group


def beat_enemies(rng, level, d):
    """A cluster of enemies in front of the crowd."""
    if level == 1:
        return [{"x": 0.0, "template": GRUNT, "data": "grunt"}]
    if level >= 14 and rng.random() < d * 0.8:
        # a wall across the road: it cannot be walked round, only shot through
        xs = [-3.0, -2.0, -1.0, 0.0, 1.0, 2.0, 3.0]
        if rng.random() < 0.5:
            xs = [-3.0, -1.5, 0.0, 1.5, 3.0]
        tough = BRUTE if rng.random() < 0.5 else CHARGER
        return [{"x": x, "template": tough if abs(x) <= 1.0 else GRUNT, "data": "brute" if tough == BRUTE and abs(x) <= 1.0 else ("charger" if abs(x) <= 1.0 else "grunt"), "dz": 0.0} for x in xs]
    n = 1 + int(d * 4 + rng.random() * (1 + d * 2))
    xs = sorted(rng.sample([-3.0, -2.0, -1.0, 0.0, 1.0, 2.0, 3.0], min(n, 7)))
    out = []
    for i, x in enumerate(xs):
        r = rng.random()
        if level >= 3 and r < 0.2 + d * 0.2:
            out.append({"x": x, "template": RUNNER, "data": "runner", "dz": i % 2 * 1.5})
        elif level >= 8 and r < 0.35 + d * 0.25:
            out.append({"x": x, "template": CHARGER, "data": "charger", "dz": i % 2 * 1.5})
        elif level >= 5 and r < 0.5 + d * 0.2:
            out.append({"x": x, "template": BRUTE, "data": "brute", "dz": i % 2 * 1.5})
        else:
            out.append({"x": x, "template": GRUNT, "data": "grunt", "dz": i % 2 * 1.5})
    return out


def beat_fortress(rng, level, d):
    """Rows of tough enemies across the whole road, one behind the other: each row shields the next from the
    bullets, so a crowd that is too small or shoots too slowly is reached by the rows behind."""
    rows = 2 if level < 28 else 3
    out = []
    for r in range(rows):
        xs = [-3.0, -1.5, 0.0, 1.5, 3.0] if r % 2 == 0 else [-2.25, -0.75, 0.75, 2.25]
        for x in xs:
            walker = level >= 24 and r == rows - 1 and rng.random() < 0.5
            out.append({"x": x, "template": CHARGER if walker else BRUTE, "data": "charger" if walker else "brute", "dz": r * 1.8})
    return out


def beat_saw(rng, level, d):
    """One saw; early ones stand beside the middle so that an unsteered crowd slips past."""
    kinds = ["idle"] + (["moving"] if level >= 4 else []) + (["spinner"] if level >= 7 else [])
    kind = rng.choice(kinds)
    centre_risk = level >= 3 and rng.random() < 0.3 + d * 0.5
    if kind == "idle":
        x = 0.0 if centre_risk else rng.choice([-3.0, 3.0])
        return {"x": x, "template": IDLE_SAW, "data": "blade"}
    if kind == "moving":
        span = 1.0 + d * 1.0 if centre_risk else 1.0
        side = 0.0 if centre_risk else rng.choice([-2.5, 2.5])
        return {"x": side, "template": MOVING_SAW, "data": "slider", "minX": round(side - span, 2), "maxX": round(side + span, 2)}
    # a spinner in the middle sweeps nearly the whole road: only late roads have one
    x = 0.0 if centre_risk and level >= 25 else rng.choice([-4.5, 4.5])
    return {"x": x, "template": SPINNER, "data": "spinner"}


def road(level):
    draw = DRAW.get(level, 0)
    rng = random.Random(9001 + level * 7919 + draw * 104729)
    d = (level - 1) / (LEVELS - 1)
    # 30 to 65 seconds of running at the starting speed
    segments = SEGMENTS.get(level, 6 + round(7 * d))
    total = segments * SEGMENT
    # beats: what stands across the road, in road order
    beats = []
    z = 24.0
    i = 0
    # two helping gates open every road; then hazards and choices take turns
    pattern = ["gates", "enemies", "saw" if level >= 2 else "enemies", "gates", "enemies", "gates", "saw" if level >= 2 else "enemies", "enemies"]
    while z < total - 14.0:
        if i < 2:
            kind = "opening"
        else:
            kind = pattern[(i - 2) % len(pattern)]
            if level >= 12 and kind == "enemies" and rng.random() < d * 0.5:
                kind = "mixed"
        beats.append((z, kind))
        z += 17.0 - d * 4.0 + rng.random() * 4.0
        i += 1
    # saws test the steering, not the crowd's strength: a few per road, so that what upgrades buy decides the rest
    max_saws = 1 + level // 8
    saws = 0
    for k, (zb, kind) in enumerate(beats):
        if kind in ("saw", "mixed"):
            saws += 1
            if saws > max_saws:
                beats[k] = (zb, "enemies")
    # the hardest part of a late road: fortresses, more of them the later the road, never in its first third
    fortresses = 0 if level < 18 else 1 + (level - 18) // 5
    candidates = [k for k, (zb, kind) in enumerate(beats) if kind in ("enemies", "mixed") and zb > total / 3]
    for k in candidates[::-1][:fortresses]:
        beats[k] = (beats[k][0], "fortress")

    segs = [{"length": SEGMENT, "gates": [], "enemies": [], "saws": []} for _ in range(segments)]

    def put(zabs, key, item):
        k = min(int(zabs // SEGMENT), segments - 1)
        item = dict(item)
        item["z"] = round(zabs - k * SEGMENT, 2)
        segs[k][key].append(item)

    gate_index = 0
    for (zb, kind) in beats:
        if kind in ("gates", "opening"):
            put(zb, "gates", beat_gates(rng, level, d, gate_index, kind == "opening"))
            gate_index += 1
        elif kind == "enemies":
            for e in beat_enemies(rng, level, d):
                dz = e.pop("dz", 0.0)
                put(zb + dz, "enemies", e)
        elif kind == "fortress":
            for e in beat_fortress(rng, level, d):
                dz = e.pop("dz", 0.0)
                put(zb + dz, "enemies", e)
        elif kind == "saw":
            put(zb, "saws", beat_saw(rng, level, d))
        else:
            s = beat_saw(rng, level, d)
            put(zb, "saws", s)
            for e in beat_enemies(rng, level, d)[:2]:
                dz = e.pop("dz", 0.0)
                if abs(e["x"] - s["x"]) >= 2.0:
                    put(zb + 6.0 + dz, "enemies", e)

    for s in segs:
        for key in ("gates", "enemies", "saws"):
            if not s[key]:
                del s[key]
            else:
                s[key].sort(key=lambda item: item["z"])
        # key order a designer reads best
        order = ["length", "gates", "enemies", "saws"]
        s_sorted = {k: s[k] for k in order if k in s}
        s.clear()
        s.update(s_sorted)
    for s in segs:
        for g in s.get("gates", []):
            g_sorted = {"z": g["z"], "type": g["type"], "gates": g["gates"]}
            g.clear()
            g.update(g_sorted)
        for e in s.get("enemies", []) + s.get("saws", []):
            e_sorted = {k: e[k] for k in ["z", "x", "template", "data", "minX", "maxX"] if k in e}
            e.clear()
            e.update(e_sorted)

    rows = 6
    base = 4 + level * 2
    values = [base * (r + 1) for r in range(rows)]
    finish = {
        "pointZ": 2.0,
        "moveTo": {"x": 0.0, "z": 6.0},
        "pillars": {
            "values": values,
            "coinEarn": 4 + level // 2,
            "rows": [{"z": 14.0 + 5.0 * r, "x": [-4.0, -2.0, 0.0, 2.0, 4.0]} for r in range(rows)],
        },
        "house": {"x": 0.0, "z": 14.0 + 5.0 * rows + 4.0},
        "boss": {"x": 0.0, "z": 30.0},
    }
    boss = level % BOSS_EACH == 0
    note = (f"Level {level}: {'ends with a boss' if boss else 'ends with the pillar rows and a house'}; "
            f"{segments} segments, about {total / START_SPEED:.0f} s at the starting speed.")
    if level == 1:
        note = ("Level 1 teaches: every gate is green, the left one (where a crowd that is never steered goes) "
                "helps a little more, the few enemies stand in the middle and fall to one shot, no saws.")
    used = set()
    for s in segs:
        for e in s.get("enemies", []) + s.get("saws", []):
            used.add(e["data"])
    data = {k: v for k, v in enemy_data(level, d).items() if k in used}
    return {"level": level, "note": note, "enemyData": data, "segments": segs, "finish": finish}


def dump(value, indent=0):
    """JSON with every object or list of plain values on one line, so that a gate or an enemy reads as one line."""
    pad = "  " * indent
    def plain(v):
        return not isinstance(v, (dict, list)) or (isinstance(v, list) and all(not isinstance(x, (dict, list)) for x in v))
    if isinstance(value, dict):
        if all(plain(v) for v in value.values()):
            return "{ " + ", ".join(f"{json.dumps(k)}: {json.dumps(v)}" for k, v in value.items()) + " }"
        inner = ",\n".join(f"{pad}  {json.dumps(k)}: {dump(v, indent + 1)}" for k, v in value.items())
        return "{\n" + inner + "\n" + pad + "}"
    if isinstance(value, list):
        if plain(value):
            return json.dumps(value)
        inner = ",\n".join(f"{pad}  {dump(v, indent + 1)}" for v in value)
        return "[\n" + inner + "\n" + pad + "]"
    return json.dumps(value)


def summary(doc):
    segs = doc["segments"]
    length = sum(s["length"] for s in segs) + doc["finish"]["pointZ"]
    gates = sum(len(g["gates"]) for s in segs for g in s.get("gates", []))
    groups = sum(len(s.get("gates", [])) for s in segs)
    enemies = sum(len(s.get("enemies", [])) for s in segs)
    saws = sum(len(s.get("saws", [])) for s in segs)
    return length, groups, gates, enemies, saws


def main():
    check = "--check" in sys.argv
    out_dir = os.path.join("content", "Levels")
    args = sys.argv[1:]
    if "--out" in args:
        out_dir = args[args.index("--out") + 1]
    if "--tuning" in args:
        with open(args[args.index("--tuning") + 1], encoding="utf-8") as f:
            tuning = json.load(f)
        DRAW.clear()
        DRAW.update({int(k): int(v) for k, v in tuning.get("draw", {}).items()})
        HEALTH.clear()
        HEALTH.update({int(k): float(v) for k, v in tuning.get("health", {}).items()})
        SEGMENTS.clear()
        SEGMENTS.update({int(k): int(v) for k, v in tuning.get("segments", {}).items()})
    os.makedirs(out_dir, exist_ok=True)
    print("level  seconds  groups  gates  enemies  saws  finish")
    for level in range(1, LEVELS + 1):
        doc = road(level)
        length, groups, gates, enemies, saws = summary(doc)
        finish = "boss" if level % BOSS_EACH == 0 else "pillars"
        print(f"{level:5d}  {length / START_SPEED:7.1f}  {groups:6d}  {gates:5d}  {enemies:7d}  {saws:4d}  {finish}")
        if not check:
            with open(os.path.join(out_dir, f"RoadLevel{level}.json"), "w", encoding="utf-8") as f:
                f.write(dump(doc))
                f.write("\n")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Content fuzzer: seeded, bounded by time or by a number of cases. Each case damages one scene, prefab,
art file, sound recipe, animation clip or ad settings file of a copy of the content folder (flipped,
cut, repeated or foreign bytes; deep nesting; lone surrogate escapes; bad text), then runs
--check-content and a short headless start of an affected scene. A crash is a stack trace, "the game
stopped" or an exit code other than 0, 1 or 2; a hang is a run past the time limit; a content check
that finds nothing wrong in a file it was given damage it must see (a lone surrogate escape) is a miss.

usage: tools/fuzz_content.py [--minutes M | --cases N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, glob, os, random, re, shutil, subprocess, sys, tempfile, time
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness

def mutate(rng, data):
    kind = rng.randrange(8)
    if not data:
        return b"\xff"
    i = rng.randrange(len(data))
    if kind == 0: return data[:i] + bytes([rng.randrange(256)]) + data[i + 1:]
    if kind == 1: return data[:i]
    if kind == 2: return data[:i] + data[i:i + rng.randrange(1, 64)] * rng.randrange(2, 200) + data[i:]
    if kind == 3: return data[:i] + "é".encode("latin-1") + data[i:]
    if kind == 4: return data[:i] + b"\\ud800" + data[i:]
    if kind == 5: return data[:i] + b"[" * rng.randrange(50, 5000) + data[i:]
    if kind == 6: return data[:i] + b"<g>" * rng.randrange(50, 20000) + data[i:]
    return data[:i] + bytes(rng.randrange(256) for _ in range(rng.randrange(1, 32))) + data[i:]

def run(cmd, env, timeout):
    try:
        p = subprocess.run(cmd, env=env, capture_output=True, timeout=timeout)
        return p.returncode, (p.stdout + p.stderr).decode("utf-8", "replace")
    except subprocess.TimeoutExpired:
        return None, ""

def worker(dll, root, seed, cases, end, work):
    rng = random.Random(seed)
    content = os.path.join(work, "content")
    shutil.copytree(os.path.join(root, "content"), content)
    scenes = sorted(glob.glob(os.path.join(content, "scenes", "*.json")))
    groups = [
        (0.35, scenes),
        (0.1, sorted(glob.glob(os.path.join(content, "prefabs", "*.json")))),
        (0.25, sorted(glob.glob(os.path.join(content, "art", "**", "*.svg"), recursive=True))),
        (0.1, sorted(glob.glob(os.path.join(content, "sounds", "*.json")))),
        (0.1, sorted(glob.glob(os.path.join(content, "animations", "*.json")))),
        (0.1, sorted(glob.glob(os.path.join(content, "ads", "*.json")))),
    ]
    env = dict(os.environ, CUDDLE_CONTENT=content)
    r = dict(cases=0, crashes=0, hangs=0, misses=0, lone=0)
    while (cases is None or r["cases"] < cases) and (end is None or time.time() < end):
        r["cases"] += 1
        pick = rng.random()
        for weight, files in groups:
            pick -= weight
            if pick <= 0 and files:
                break
        target = rng.choice(files)
        original = open(target, "rb").read()
        damaged = original
        for _ in range(rng.randrange(1, 4)):
            damaged = mutate(rng, damaged)
        # A lone surrogate escape inside a text of a JSON file: something every check must name.
        lone = target.endswith(".json") and rng.random() < 0.3
        if lone:
            def in_comment(at):
                line_start = original.rfind(b"\n", 0, at) + 1
                return b"//" in original[line_start:at] or original.count(b"/*", 0, at) > original.count(b"*/", 0, at)
            starts = [m.end() for m in re.finditer(rb':\s*"', original) if not in_comment(m.end())]
            if starts:
                at = rng.choice(starts)
                damaged = original[:at] + rng.choice([b"\\ud800", b"\\udfff", b"\\uD83D"]) + original[at:]
                r["lone"] += 1
            else:
                lone = False
        open(target, "wb").write(damaged)
        shown = os.path.relpath(target, content)
        scene = os.path.splitext(os.path.basename(target))[0] if target in scenes else os.path.splitext(os.path.basename(rng.choice(scenes)))[0]
        for cmd in (["dotnet", dll, "--check-content"],
                    ["dotnet", dll, "--headless", "--scene", scene, "--seconds", "3", "--data-dir", os.path.join(work, "data")]):
            code, out = run(cmd, env, 120)
            if code is None:
                r["hangs"] += 1
                print(f"case {r['cases']}: hang: {' '.join(cmd[2:])} on {shown}", flush=True)
            elif code not in (0, 1, 2) or "   at " in out or "the game stopped" in out:
                r["crashes"] += 1
                print(f"case {r['cases']}: crash (exit {code}): {' '.join(cmd[2:])} on {shown}: {out[-300:]}", flush=True)
            elif cmd[2] == "--check-content" and lone and "lone surrogate" not in out:
                r["misses"] += 1
                print(f"case {r['cases']}: --check-content missed a lone surrogate in {shown}", flush=True)
        open(target, "wb").write(original)
    return r

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--minutes", type=float)
    ap.add_argument("--cases", type=int)
    harness.add_run_options(ap, workers=1)
    a = ap.parse_args()
    if a.minutes is None and a.cases is None:
        a.minutes = 10
    root = harness.ROOT
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-fuzz-")
    end = None if a.minutes is None else time.time() + a.minutes * 60
    share = [None] * a.workers if a.cases is None else harness.shares(a.cases, a.workers)
    t = harness.in_workers(a.workers, a.seed, work, lambda i, seed, folder: worker(dll, root, seed, share[i], end, folder))
    shutil.rmtree(work, ignore_errors=True)
    print(f"{t['cases']} fuzzed content files (seed {a.seed}, {t['lone']} with a lone surrogate escape): "
          f"{t['crashes']} crashes, {t['hangs']} hangs, {t['misses']} missed lone surrogates")
    return 1 if t["crashes"] or t["hangs"] or t["misses"] else 0

if __name__ == "__main__":
    sys.exit(main())

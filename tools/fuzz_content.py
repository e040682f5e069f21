#!/usr/bin/env python3
"""Content fuzzer: seeded and time-bounded. Each case damages one scene or art file of a copy of the
content folder (flipped, cut, repeated or foreign bytes; deep nesting; bad text), then runs
--check-content and a short headless start of an affected scene. A crash is a stack trace, "the game
stopped" or an exit code other than 0, 1 or 2; a hang is a run past the time limit.

usage: tools/fuzz_content.py [--minutes M] [--seed S]
"""
import argparse, glob, os, random, shutil, subprocess, sys, tempfile, time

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

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--minutes", type=float, default=10)
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = sorted(glob.glob(os.path.join(root, "src/Desktop/bin/*/net10.0/linux-x64/CuddleClinic.dll")), key=os.path.getmtime)[-1]
    rng = random.Random(a.seed)
    work = tempfile.mkdtemp(prefix="cuddle-fuzz-")
    content = os.path.join(work, "content")
    shutil.copytree(os.path.join(root, "content"), content)
    scenes = sorted(glob.glob(os.path.join(content, "scenes", "*.json")))
    art = sorted(glob.glob(os.path.join(content, "art", "**", "*.svg"), recursive=True))
    env = dict(os.environ, CUDDLE_CONTENT=content)
    cases = crashes = hangs = 0
    end = time.time() + a.minutes * 60
    while time.time() < end:
        cases += 1
        target = rng.choice(scenes if rng.random() < 0.6 else art)
        original = open(target, "rb").read()
        damaged = original
        for _ in range(rng.randrange(1, 4)):
            damaged = mutate(rng, damaged)
        open(target, "wb").write(damaged)
        scene = os.path.splitext(os.path.basename(target))[0] if target in scenes else rng.choice(scenes)
        scene = os.path.splitext(os.path.basename(scene))[0]
        for cmd in (["dotnet", dll, "--check-content"],
                    ["dotnet", dll, "--headless", "--scene", scene, "--seconds", "3", "--data-dir", os.path.join(work, "data")]):
            code, out = run(cmd, env, 60)
            if code is None:
                hangs += 1
                print(f"case {cases}: hang: {' '.join(cmd[2:])} on {os.path.relpath(target, content)}")
            elif code not in (0, 1, 2) or "   at " in out or "the game stopped" in out:
                crashes += 1
                print(f"case {cases}: crash (exit {code}): {' '.join(cmd[2:])} on {os.path.relpath(target, content)}: {out[-300:]}")
        open(target, "wb").write(original)
    shutil.rmtree(work, ignore_errors=True)
    print(f"{cases} fuzzed content files in {a.minutes:g} minutes (seed {a.seed}): {crashes} crashes, {hangs} hangs")
    return 1 if crashes or hangs else 0

if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Hostile recordings: records a short run with input, then replays copies of it damaged one way
each — one bit flipped at a random byte, or the file cut at a random length. A damaged copy must be
refused with exactly one "error:" line (exit 2, no stack trace, no control character in the line) or
replay to exactly the original's trace; a replay into a different run, another exit or a hang is a
failure.

usage: tools/hostile_recordings.py [--flips N] [--cuts N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, os, random, shutil, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness

def replay(dll, recording, trace, tmp):
    env = dict(os.environ, TMPDIR=tmp)
    try:
        p = subprocess.run(["dotnet", dll, "--headless", "--replay", recording, "--trace", trace], env=env, capture_output=True, timeout=300)
    except subprocess.TimeoutExpired:
        return None, "", ""
    text = open(trace, encoding="utf-8", errors="replace").read() if os.path.exists(trace) else ""
    return p.returncode, (p.stdout + p.stderr).decode("utf-8", "replace"), text

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--flips", type=int, default=3000)
    ap.add_argument("--cuts", type=int, default=300)
    harness.add_run_options(ap, workers=4)
    a = ap.parse_args()
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-hostile-rec-")
    script = os.path.join(work, "input.txt")
    with open(script, "w") as f:
        f.write("wait 0.5\n" + "key tab\nframes 7\nkey right\nframes 5\n" * 12 + "key space\nwait 0.5\n")
    recording = os.path.join(work, "play.rec")
    subprocess.run(["dotnet", dll, "--headless", "--scene", "MainScene", "--seed", "33", "--script", script, "--seconds", "5",
                    "--record", recording, "--data-dir", os.path.join(work, "data")], capture_output=True, check=True)
    original = open(recording, "rb").read()
    tmp = os.path.join(work, "tmp")
    os.makedirs(tmp)
    code, out, baseline = replay(dll, recording, os.path.join(work, "baseline.jsonl"), tmp)
    if code != 0 or not baseline:
        sys.exit(f"the undamaged recording does not replay (exit {code}): {out[-300:]}")
    rng = random.Random(a.seed)
    cases = [("flip", rng.randrange(len(original)), rng.randrange(8)) for _ in range(a.flips)]
    cases += [("cut", rng.randrange(len(original)), 0) for _ in range(a.cuts)]

    def run(i):
        kind, at, bit = cases[i]
        damaged = bytearray(original)
        if kind == "flip":
            damaged[at] ^= 1 << bit
        else:
            damaged = damaged[:at]
        path = os.path.join(work, f"case{i}.rec")
        with open(path, "wb") as f:
            f.write(damaged)
        trace = os.path.join(work, f"case{i}.jsonl")
        code, out, text = replay(dll, path, trace, tmp)
        os.remove(path)
        if os.path.exists(trace):
            os.remove(trace)
        lines = [l for l in out.split("\n") if l]
        if code is None:
            return "failure", f"case {i} ({kind} at {at}): a hang"
        if code == 2 and len(lines) == 1 and lines[0].startswith("error: ") and not any(ord(c) < 32 or ord(c) == 127 for c in lines[0]):
            return "refused", None
        if code == 0 and text == baseline:
            return "same", None
        return "failure", f"case {i} ({kind} at {at}, bit {bit}): exit {code}, {'the same trace' if text == baseline else 'another run'}: {out[-300:]!r}"

    counts = {"refused": 0, "same": 0, "failure": 0}
    with ThreadPoolExecutor(a.workers) as pool:
        for what, note in pool.map(run, range(len(cases))):
            counts[what] += 1
            if note:
                print(note, flush=True)
    left = [d for d in os.listdir(tmp) if d.startswith("cuddle-replay-")]
    print(f"{a.flips} one-bit flips and {a.cuts} cuts of a {len(original)}-byte recording: {counts['refused']} refused in one line, "
          f"{counts['same']} replayed to the same trace, {counts['failure']} failures; {len(left)} replay temp folders left")
    shutil.rmtree(work, ignore_errors=True)
    return 1 if counts["failure"] or left else 0

if __name__ == "__main__":
    sys.exit(main())

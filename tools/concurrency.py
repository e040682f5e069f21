#!/usr/bin/env python3
"""Concurrency rounds: each round starts two to four copies of the game at the same moment on one data
folder (half the rounds with the runtime's DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1), each letting the bot
play the check-up. Every copy must either play to the end (exit 0) or say another copy runs (exit 6),
and the coins stored afterwards must be those before plus five for every copy that played: a lost
coin, another exit or a stack trace is a failure.

usage: tools/concurrency.py [--rounds N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, os, random, shutil, subprocess, sys, tempfile
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness
from harness import COINS_A_PLAY

def coins(data):
    stored = harness.stored_coins(data)
    return 0 if stored is None else stored

def worker(dll, seed, rounds, work):
    rng = random.Random(seed)
    data = os.path.join(work, "data")
    r = dict(rounds=0, copies=0, played=0, refused=0, switch=0, failures=0)
    for n in range(rounds):
        r["rounds"] += 1
        env = dict(os.environ)
        if n % 2:
            env["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1"
            r["switch"] += 1
        before = coins(data)
        k = rng.randrange(2, 5)
        r["copies"] += k
        procs = [subprocess.Popen(["dotnet", dll, "--headless", "--scene", "level2", "--autoplay", "--seed", str(rng.randrange(1 << 30)),
                                   "--data-dir", data], env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT) for _ in range(k)]
        outs = [p.communicate(timeout=600)[0].decode("utf-8", "replace") for p in procs]
        played = sum(p.returncode == 0 for p in procs)
        refused = sum(p.returncode == 6 for p in procs)
        r["played"] += played
        r["refused"] += refused
        after = coins(data)
        odd = [(p.returncode, o[-200:]) for p, o in zip(procs, outs) if p.returncode not in (0, 6) or "   at " in o]
        if odd or after != before + COINS_A_PLAY * played:
            r["failures"] += 1
            print(f"round {n}: {k} copies, {played} played, {refused} refused; coins {before} -> {after} "
                  f"(want {before + COINS_A_PLAY * played}); odd exits: {odd}", flush=True)
    return r

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=200)
    harness.add_run_options(ap, workers=1)
    a = ap.parse_args()
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-concurrent-")
    share = harness.shares(a.rounds, a.workers)
    t = harness.in_workers(a.workers, a.seed, work, lambda i, seed, folder: worker(dll, seed, share[i], folder))
    print(f"{t['rounds']} concurrent rounds ({t['copies']} copies started, {t['played']} played, {t['refused']} refused, "
          f"{t['switch']} rounds with the runtime's file locking switched off): {t['failures']} failures")
    shutil.rmtree(work, ignore_errors=True)
    return 1 if t["failures"] else 0

if __name__ == "__main__":
    sys.exit(main())

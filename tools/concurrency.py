#!/usr/bin/env python3
"""Concurrency rounds: each round starts two to four copies of the game at the same moment on one data
folder (half the rounds with the runtime's DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1), each letting the bot
play the check-up. Every copy must either play to the end (exit 0) or say another copy runs (exit 6),
and the coins stored afterwards must be those before plus five for every copy that played: a lost
coin, another exit or a stack trace is a failure.

usage: tools/concurrency.py [--rounds N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, glob, json, os, random, shutil, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

COINS_A_PLAY = 5

def game_dll(root):
    found = sorted(glob.glob(os.path.join(root, "src/Desktop/bin/*/net10.0/linux-x64/CuddleClinic.dll")), key=os.path.getmtime)
    if not found:
        sys.exit("build the game first")
    return found[-1]

def coins(data):
    path = os.path.join(data, "settings.json")
    if not os.path.exists(path):
        return 0
    with open(path, "rb") as f:
        return json.loads(f.read().decode("utf-8-sig")).get("ints", {}).get("TotalCoins", 0)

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
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--workers", type=int, default=1)
    ap.add_argument("--game")
    a = ap.parse_args()
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = a.game or game_dll(root)
    work = tempfile.mkdtemp(prefix="cuddle-concurrent-")
    shares = [a.rounds // a.workers + (1 if i < a.rounds % a.workers else 0) for i in range(a.workers)]
    with ThreadPoolExecutor(a.workers) as pool:
        parts = list(pool.map(lambda i: worker(dll, a.seed * 1000 + i, shares[i], os.path.join(work, f"w{i}")), range(a.workers)))
    t = {k: sum(p[k] for p in parts) for k in parts[0]}
    print(f"{t['rounds']} concurrent rounds ({t['copies']} copies started, {t['played']} played, {t['refused']} refused, "
          f"{t['switch']} rounds with the runtime's file locking switched off): {t['failures']} failures")
    shutil.rmtree(work, ignore_errors=True)
    return 1 if t["failures"] else 0

if __name__ == "__main__":
    sys.exit(main())

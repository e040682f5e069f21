#!/usr/bin/env python3
"""Durability kill loop: starts the game on a data folder, kills it with SIGKILL at a random moment,
and checks the settings file after every kill: always readable, and never fewer coins than the last
"set TotalCoins" line the trace holds. Some trials start two copies on one folder at once.

usage: tools/kill_loop.py [--trials N] [--seed S] [--game PATH/CuddleClinic.dll]
"""
import argparse, glob, json, os, random, signal, subprocess, sys, tempfile, time

def game_dll(root):
    found = sorted(glob.glob(os.path.join(root, "src/Desktop/bin/*/net10.0/linux-x64/CuddleClinic.dll")), key=os.path.getmtime)
    if not found:
        sys.exit("build the game first")
    return found[-1]

def last_set(trace):
    value = None
    try:
        with open(trace, encoding="utf-8", errors="replace") as f:
            for line in f:
                try:
                    e = json.loads(line)
                except ValueError:
                    continue  # the last line may be cut by the kill
                if e.get("e") == "set" and e.get("key") == "TotalCoins":
                    value = int(e["value"])
    except FileNotFoundError:
        pass
    return value

def stored(data):
    path = os.path.join(data, "settings.json")
    if not os.path.exists(path):
        return 0, None
    try:
        with open(path, "rb") as f:
            doc = json.loads(f.read().decode("utf-8-sig"))
        return doc.get("ints", {}).get("TotalCoins", 0), None
    except Exception as e:  # an unreadable store is what this loop hunts for
        return None, str(e)

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--trials", type=int, default=1000)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--game")
    a = ap.parse_args()
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = a.game or game_dll(root)
    rng = random.Random(a.seed)
    work = tempfile.mkdtemp(prefix="cuddle-kill-")
    data = os.path.join(work, "data")
    unreadable = below = pairs = refused = acknowledged = 0
    for trial in range(a.trials):
        copies = 2 if rng.random() < 0.2 else 1
        pairs += copies == 2
        procs = []
        for c in range(copies):
            trace = os.path.join(work, f"t{trial}-{c}.jsonl")
            procs.append((subprocess.Popen(["dotnet", dll, "--headless", "--scene", "level2", "--autoplay",
                                            "--seed", str(rng.randrange(1 << 30)), "--data-dir", data, "--trace", trace],
                                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL), trace))
        time.sleep(rng.uniform(0.05, 0.9))
        for p, _ in procs:
            if p.poll() is None:
                p.send_signal(signal.SIGKILL)
            p.wait()
            refused += p.returncode == 6
        coins, problem = stored(data)
        if problem:
            unreadable += 1
            print(f"trial {trial}: unreadable store: {problem}")
            os.remove(os.path.join(data, "settings.json"))
            continue
        for _, trace in procs:
            want = last_set(trace)
            acknowledged += want is not None
            if want is not None and coins < want:
                below += 1
                print(f"trial {trial}: {coins} coins stored, below the trace's last set of {want}")
            if os.path.exists(trace):
                os.remove(trace)
    print(f"{a.trials} kill -9 trials ({pairs} with two copies on one folder, {refused} second copies refused): "
          f"{unreadable} unreadable stores, {below} totals below the last set line "
          f"({acknowledged} traces held a set line)")
    return 1 if unreadable or below else 0

if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Durability kill loop: starts the game on a data folder, kills it with SIGKILL at a random moment,
and checks the settings file after every kill: always readable, and never fewer coins than the last
"set TotalCoins" line the trace holds. Some trials start two copies on one folder at once, half of
all trials with the runtime's DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1; a pair where both copies ran is
a failure. Some trials kill a --replay instead, and a temp folder a killed replay left must be gone
once the next replay has run.

usage: tools/kill_loop.py [--trials N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, os, random, shutil, signal, subprocess, sys, tempfile, time
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness

def scenes_seen(trace):
    try:
        with open(trace, encoding="utf-8", errors="replace") as f:
            return any('"e":"scene"' in line for line in f)
    except FileNotFoundError:
        return False

def stored(data):
    try:
        coins = harness.stored_coins(data)
        return 0 if coins is None else coins, None
    except Exception as e:  # an unreadable store is what this loop hunts for
        return None, str(e)

def worker(dll, seed, trials, work, recording):
    rng = random.Random(seed)
    data = os.path.join(work, "data")
    tmp = os.path.join(work, "tmp")
    os.makedirs(tmp, exist_ok=True)
    os.makedirs(data, exist_ok=True)
    r = dict(trials=0, unreadable=0, below=0, pairs=0, refused=0, both_ran=0, acknowledged=0, switch=0, replays=0, replays_killed=0, left=0)
    for trial in range(trials):
        r["trials"] += 1
        env = dict(os.environ)
        if rng.random() < 0.5:
            env["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1"
            r["switch"] += 1
        if recording and rng.random() < 0.25:
            # A replay killed at a random moment; the next one clears what it left.
            r["replays"] += 1
            env["TMPDIR"] = tmp
            p = subprocess.Popen(["dotnet", dll, "--headless", "--replay", recording], env=env,
                                 stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(rng.uniform(0.05, 0.9))
            if p.poll() is None:
                p.send_signal(signal.SIGKILL)
                r["replays_killed"] += 1
            p.wait()
            subprocess.run(["dotnet", dll, "--headless", "--replay", recording], env=env,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=300)
            left = [d for d in os.listdir(tmp) if d.startswith("cuddle-replay-")]
            if left:
                r["left"] += 1
                print(f"trial {trial}: replay temp folders left behind: {left}", flush=True)
                for d in left:
                    shutil.rmtree(os.path.join(tmp, d), ignore_errors=True)
            continue
        copies = 2 if rng.random() < 0.4 else 1
        r["pairs"] += copies == 2
        procs = []
        for c in range(copies):
            trace = os.path.join(work, f"t{trial}-{c}.jsonl")
            procs.append((subprocess.Popen(["dotnet", dll, "--headless", "--scene", "level2", "--autoplay",
                                            "--seed", str(rng.randrange(1 << 30)), "--data-dir", data, "--trace", trace],
                                           env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL), trace))
        time.sleep(rng.uniform(0.05, 0.9))
        for p, _ in procs:
            if p.poll() is None:
                p.send_signal(signal.SIGKILL)
            p.wait()
            r["refused"] += p.returncode == 6
        if copies == 2 and all(p.returncode != 6 and scenes_seen(t) for p, t in procs):
            r["both_ran"] += 1
            print(f"trial {trial}: both copies ran on one folder", flush=True)
        coins, problem = stored(data)
        if problem:
            r["unreadable"] += 1
            print(f"trial {trial}: unreadable store: {problem}", flush=True)
            os.remove(os.path.join(data, "settings.json"))
            continue
        for _, trace in procs:
            want = harness.last_set(trace)
            r["acknowledged"] += want is not None
            if want is not None and coins < want:
                r["below"] += 1
                print(f"trial {trial}: {coins} coins stored, below the trace's last set of {want}", flush=True)
            if os.path.exists(trace):
                os.remove(trace)
    return r

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--trials", type=int, default=1000)
    harness.add_run_options(ap, workers=1)
    a = ap.parse_args()
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-kill-")
    # One recorded run for the replay trials: two minutes of the check-up, a second or so to replay.
    recording = os.path.join(work, "play.rec")
    subprocess.run(["dotnet", dll, "--headless", "--scene", "level2", "--seconds", "120", "--record", recording,
                    "--data-dir", os.path.join(work, "rec-data")], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    if not os.path.exists(recording):
        recording = None
    share = harness.shares(a.trials, a.workers)
    t = harness.in_workers(a.workers, a.seed, work, lambda i, seed, folder: worker(dll, seed, share[i], folder, recording))
    print(f"{t['trials']} kill -9 trials ({t['pairs']} with two copies on one folder, {t['refused']} second copies refused, "
          f"{t['switch']} with the runtime's file locking switched off, {t['replays']} replays of which {t['replays_killed']} were killed while running): "
          f"{t['unreadable']} unreadable stores, {t['below']} totals below the last set line, {t['both_ran']} pairs that both ran, "
          f"{t['left']} replay temp folders left ({t['acknowledged']} traces held a set line)")
    shutil.rmtree(work, ignore_errors=True)
    return 1 if t["unreadable"] or t["below"] or t["both_ran"] or t["left"] else 0

if __name__ == "__main__":
    sys.exit(main())

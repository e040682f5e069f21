#!/usr/bin/env python3
"""Disk-full trials (run as root: each worker mounts a small tmpfs of its own). Each trial keeps the data
folder on a disk filled to the last page, with a settings file holding some coins, and lets the bot
play the check-up (five coins):
  stays full  the game plays to the end (exit 0), says once that it cannot save, and the file on the
              disk still holds the coins it had, readable;
  room again  the filler is deleted just after the game says the first coin could not be saved: when
              the game had not said the play was over by then, every coin of the run is on the disk
              when it ends (retried on the game clock, at the next coin and at exit); the trace's
              last set line is always what the disk holds;
  recording   --record onto a disk with a few KiB left: the game plays to the end, and a recording that
              filled the disk stops with one line;
  read-only   the disk mounted read-only, half the time with the lock file an earlier start left: the
              game plays to the end, says once that it cannot save, and the file keeps its coins.
A stack trace, another exit or a lost coin is a failure.

usage: tools/disk_full.py [--trials N] [--seed S] [--workers W] [--game PATH/CuddleClinic.dll]
"""
import argparse, errno, json, os, random, select, shutil, subprocess, sys, tempfile
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness
from harness import COINS_A_PLAY

def fill(disk, room):
    """Fills the disk, then gives back about `room` bytes."""
    path = os.path.join(disk, "filler")
    fd = os.open(path, os.O_WRONLY | os.O_CREAT | os.O_TRUNC)
    try:
        while os.write(fd, b"\0" * 4096) > 0:
            pass
    except OSError as e:
        if e.errno != errno.ENOSPC:
            raise
    finally:
        os.close(fd)
    if room:
        os.truncate(path, max(0, os.path.getsize(path) - room))
    return path

def worker(dll, seed, trials, work):
    rng = random.Random(seed)
    disk = os.path.join(work, "disk")
    os.makedirs(disk, exist_ok=True)
    subprocess.run(["mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk], check=True)
    r = dict(trials=0, full=0, room=0, strict=0, recording=0, stopped=0, readonly=0, failures=0)
    try:
        for n in range(trials):
            r["trials"] += 1
            for name in os.listdir(disk):
                p = os.path.join(disk, name)
                shutil.rmtree(p) if os.path.isdir(p) else os.remove(p)
            data = os.path.join(disk, "data")
            os.makedirs(data)
            start = rng.randrange(0, 1000)
            with open(os.path.join(data, "settings.json"), "w") as f:
                json.dump({"ints": {"TotalCoins": start}}, f)
            kind = ("full", "room", "recording", "readonly")[n % 4]
            r[kind] += 1
            trace = os.path.join(work, "trace.jsonl")
            cmd = ["dotnet", dll, "--headless", "--scene", "level2", "--autoplay", "--seed", str(rng.randrange(1 << 30)),
                   "--data-dir", data, "--trace", trace]
            if kind == "recording":
                # A key a frame for half a minute, some 30 KiB of recording onto a disk with a few left.
                filler = fill(disk, rng.randrange(1, 4) * 4096)
                script = os.path.join(work, "keys.txt")
                with open(script, "w") as f:
                    f.write("key tab\nframes 1\n" * 2000)
                cmd = ["dotnet", dll, "--headless", "--seconds", "60", "--script", script, "--data-dir", data,
                       "--trace", trace, "--record", os.path.join(disk, "play.rec")]
            elif kind == "readonly":
                # A read-only disk, with or without the lock file an earlier start left: the same either way.
                if n % 8 == 3:
                    open(os.path.join(data, "settings.lock"), "w").close()
                subprocess.run(["mount", "-o", "remount,ro", disk], check=True)
                filler = None
            else:
                filler = fill(disk, 0)
            p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
            # Read straight from the pipe, so what the game has written and this has not read yet is known.
            fd = p.stdout.fileno()
            pending, lines = b"", []
            deleted_in_play = said = False
            while True:
                chunk = os.read(fd, 65536)
                if not chunk:
                    break
                pending += chunk
                while b"\n" in pending:
                    raw, pending = pending.split(b"\n", 1)
                    line = raw.decode("utf-8", "replace")
                    lines.append(line + "\n")
                    # The first coin could not be saved: room comes back while the child plays on.
                    if kind == "room" and not said and "could not be written" in line:
                        said = True
                        os.remove(filler)
                        # Judged strictly when the game had not yet said the play was over: its last save comes after.
                        deleted_in_play = b"level buttons" not in pending and not select.select([fd], [], [], 0)[0]
            p.wait(timeout=600)
            out = "".join(lines)
            coins = harness.stored_coins(data)
            problems = []
            if p.returncode != 0:
                problems.append(f"exit {p.returncode}")
            if "   at " in out or "Unhandled exception" in out:
                problems.append("a stack trace")
            if coins is None:
                problems.append("no settings file")
            if kind == "readonly":
                subprocess.run(["mount", "-o", "remount,rw", disk], check=True)
            if kind in ("full", "readonly"):
                if coins != start:
                    problems.append(f"{coins} coins stored, {start} before")
                said = sum("could not be written" in line or "cannot be written" in line for line in out.splitlines())
                if said != 1:
                    problems.append(f"the save problem said {said} times")
            if kind == "room":
                want = harness.last_set(trace)
                if want is not None and coins != want:
                    problems.append(f"{coins} coins stored, the trace's last set says {want}")
                if not said:
                    problems.append("the full disk was never said")
                elif deleted_in_play:
                    r["strict"] += 1
                    if coins != start + COINS_A_PLAY:
                        problems.append(f"room came back in play, yet {coins} coins stored, want {start + COINS_A_PLAY}")
            if kind == "recording":
                stops = sum("the recording stopped" in line for line in out.splitlines())
                r["stopped"] += stops == 1
                if stops > 1:
                    problems.append(f"the recording's stop said {stops} times")
            if problems:
                r["failures"] += 1
                print(f"trial {n} ({kind}): {'; '.join(problems)}: {out[-300:]}", flush=True)
            if os.path.exists(trace):
                os.remove(trace)
    finally:
        subprocess.run(["umount", disk])
    return r

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--trials", type=int, default=200)
    harness.add_run_options(ap, workers=1)
    a = ap.parse_args()
    if os.geteuid() != 0:
        sys.exit("run as root: each worker mounts a small tmpfs")
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-diskfull-")
    share = harness.shares(a.trials, a.workers)
    t = harness.in_workers(a.workers, a.seed, work, lambda i, seed, folder: worker(dll, seed, share[i], folder))
    print(f"{t['trials']} disk-full trials ({t['full']} staying full, {t['room']} with room again, {t['strict']} of them before the play was over, {t['recording']} recording onto the disk of which {t['stopped']} stopped with one line, "
          f"{t['readonly']} on a read-only disk): "
          f"{t['failures']} failures")
    shutil.rmtree(work, ignore_errors=True)
    return 1 if t["failures"] else 0

if __name__ == "__main__":
    sys.exit(main())

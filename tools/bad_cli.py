#!/usr/bin/env python3
"""Bad command lines and environments: each case must end at once (well within a minute) with a
non-zero exit and exactly one "error:" line on standard error, no stack trace, the system's devices
still devices and nothing written to the data folder. Run as root, the output cases also aim at
/dev/full and /dev/null, which a build that renamed a file over its target would replace.

usage: tools/bad_cli.py [--game PATH/CuddleClinic.dll]
"""
import argparse, os, shutil, stat, subprocess, sys, tempfile
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import harness

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--game")
    a = ap.parse_args()
    dll = harness.game_dll(a.game)
    work = tempfile.mkdtemp(prefix="cuddle-badcli-")
    d = lambda *p: os.path.join(work, *p)
    os.mkfifo(d("fifo"))
    open(d("afile"), "w").close()
    os.makedirs(d("folder"))
    data = d("data")
    # A good recording for the replay cases.
    rec = d("play.rec")
    subprocess.run(["dotnet", dll, "--headless", "--scene", "level2", "--seconds", "1", "--record", rec, "--data-dir", d("rec-data")],
                   capture_output=True, check=True)
    no_display = {"DISPLAY": None, "WAYLAND_DISPLAY": None, "SDL_VIDEODRIVER": None}
    cases = [
        ("trace into a kernel file", ["--headless", "--trace", "/proc/version"], {}),
        ("trace into a FIFO", ["--headless", "--trace", d("fifo")], {}),
        ("trace into a folder", ["--headless", "--trace", d("folder")], {}),
        ("trace onto /dev/full", ["--headless", "--trace", "/dev/full"], {}),
        ("record into a FIFO", ["--headless", "--record", d("fifo")], {}),
        ("record into a folder", ["--headless", "--record", d("folder")], {}),
        ("record onto /dev/full", ["--headless", "--record", "/dev/full"], {}),
        ("record and trace in one file", ["--headless", "--record", d("same"), "--trace", d("same")], {}),
        ("trace onto the recording replayed", ["--headless", "--replay", rec, "--trace", rec], {}),
        ("gallery onto /dev/full", ["--gallery", "/dev/full"], {}),
        ("gallery onto /dev/null", ["--gallery", "/dev/null"], {}),
        ("gallery into a folder", ["--gallery", d("folder")], {}),
        ("gallery into a FIFO", ["--gallery", d("fifo")], {}),
        ("screenshot onto /dev/full", ["--screenshot", "/dev/full", "--at", "1"], {}),
        ("screenshot into a folder", ["--screenshot", d("folder"), "--at", "1"], {}),
        ("screenshot of a headless run", ["--headless", "--screenshot", d("s.png"), "--at", "1"], {}),
        ("coins below zero", ["--headless", "--set", "TotalCoins=-1"], {}),
        ("coins in words", ["--headless", "--set", "TotalCoins=many"], {}),
        ("coins past a whole number", ["--headless", "--set", "TotalCoins=99999999999"], {}),
        ("a volume past full", ["--headless", "--set", "sfxVolume=101"], {}),
        ("a Wayland name that leads nowhere", [], {**no_display, "WAYLAND_DISPLAY": "wayland-4999"}),
        ("a Wayland path that leads nowhere", [], {**no_display, "WAYLAND_DISPLAY": d("wayland-0")}),
        ("no X server", [], {**no_display, "DISPLAY": ":4999"}),
        ("replay with a TMPDIR that names nothing", ["--headless", "--replay", rec], {"TMPDIR": d("none")}),
        ("replay with a TMPDIR that is a file", ["--headless", "--replay", rec], {"TMPDIR": d("afile")}),
        ("replay of a missing recording", ["--headless", "--replay", d("none.rec")], {}),
        ("replay of a FIFO", ["--headless", "--replay", d("fifo")], {}),
        ("replay of a folder", ["--headless", "--replay", d("folder")], {}),
        ("script from a FIFO", ["--headless", "--script", d("fifo")], {}),
        ("seed in words", ["--headless", "--seed", "five"], {}),
        ("a control character in a value", ["--headless", "--scene", "level\x1b[2J"], {}),
    ]
    if os.geteuid() == 0:
        full_tmp = d("fulltmp")
        os.makedirs(full_tmp)
        subprocess.run(["mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", full_tmp], check=True)
        fd = os.open(os.path.join(full_tmp, "filler"), os.O_WRONLY | os.O_CREAT)
        try:
            while os.write(fd, b"\0" * 4096) > 0:
                pass
        except OSError:
            pass
        os.close(fd)
        cases.append(("replay with a full TMPDIR", ["--headless", "--replay", rec], {"TMPDIR": full_tmp}))
    failures = 0
    for what, args, env_change in cases:
        env = dict(os.environ)
        for k, v in env_change.items():
            if v is None:
                env.pop(k, None)
            else:
                env[k] = v
        cmd = ["dotnet", dll] + args
        if "--replay" not in args and "--gallery" not in args:
            cmd += ["--data-dir", data, "--seconds", "1"]
        try:
            p = subprocess.run(cmd, env=env, capture_output=True, timeout=60)
        except subprocess.TimeoutExpired:
            failures += 1
            print(f"{what}: hung")
            continue
        err = p.stderr.decode("utf-8", "replace")
        lines = [l for l in err.split("\n") if l.startswith("error:")]
        problems = []
        if p.returncode == 0:
            problems.append("exit 0")
        if len(lines) != 1:
            problems.append(f"{len(lines)} error lines")
        if lines and any(ord(c) < 32 for c in lines[0]):
            problems.append("a control character in the line")
        if "   at " in err + p.stdout.decode("utf-8", "replace"):
            problems.append("a stack trace")
        if os.path.exists(os.path.join(data, "settings.json")):
            problems.append("settings written")
        for dev in ("/dev/full", "/dev/null"):
            if not stat.S_ISCHR(os.stat(dev).st_mode):
                problems.append(f"{dev} is no longer a device")
        if problems:
            failures += 1
            print(f"{what}: {'; '.join(problems)}: {err[-300:]!r}")
        else:
            print(f"{what}: exit {p.returncode}, {lines[0][:110]}")
    if os.geteuid() == 0:
        subprocess.run(["umount", d("fulltmp")])
    shutil.rmtree(work, ignore_errors=True)
    print(f"{len(cases)} bad command lines and environments: {failures} failures")
    return 1 if failures else 0

if __name__ == "__main__":
    sys.exit(main())

"""What the robustness tools in this folder share: finding the built game, reading the coins a data
folder and a trace hold, and sharing trials out over worker threads."""
import glob, json, os, sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

# What the bot earns playing the check-up once.
COINS_A_PLAY = 5

def game_dll(chosen=None):
    """The game the tool was pointed at, else the newest Linux build in the repo."""
    if chosen:
        return chosen
    found = sorted(glob.glob(os.path.join(ROOT, "src/Desktop/bin/*/net10.0/linux-x64/CuddleClinic.dll")), key=os.path.getmtime)
    if not found:
        sys.exit("build the game first")
    return found[-1]

def add_run_options(ap, workers):
    """The options every trial tool takes after its own counts."""
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--workers", type=int, default=workers)
    ap.add_argument("--game")

def stored_coins(data):
    """The coins the settings file in `data` holds; None when there is no file. A file that cannot be
    read raises: each tool decides what that means."""
    path = os.path.join(data, "settings.json")
    if not os.path.exists(path):
        return None
    with open(path, "rb") as f:
        return json.loads(f.read().decode("utf-8-sig")).get("ints", {}).get("TotalCoins", 0)

def last_set(trace):
    """The value of the last "set TotalCoins" line a trace holds; None when it holds none."""
    value = None
    try:
        with open(trace, encoding="utf-8", errors="replace") as f:
            for line in f:
                try:
                    e = json.loads(line)
                except ValueError:
                    continue  # a killed run may leave its last line cut
                if e.get("e") == "set" and e.get("key") == "TotalCoins":
                    value = int(e["value"])
    except FileNotFoundError:
        pass
    return value

def shares(total, workers):
    """`total` split over `workers` as evenly as it goes, the first ones taking one more."""
    return [total // workers + (1 if i < total % workers else 0) for i in range(workers)]

def in_workers(workers, seed, work, job):
    """Runs job(i, seed of its own, folder of its own) for each worker i on a thread of its own, and
    returns the sums of the counts they return."""
    with ThreadPoolExecutor(workers) as pool:
        parts = list(pool.map(lambda i: job(i, seed * 1000 + i, os.path.join(work, f"w{i}")), range(workers)))
    return {k: sum(p[k] for p in parts) for k in parts[0]}

#!/usr/bin/env python3
"""Fuzz the built game with mutated settings files and mutated argument lists.

Every case runs the real game headless in a throwaway folder (its own HOME, no display) and is
sorted into one column of a table:

  clean start     the game ran and exited 0
  clean refusal   the game refused with a message and exit code 2 (or 3 for a display)
  crash           killed by a signal, an unhandled exception, or any other exit code
  hang            still running after the time limit (the process is killed)
  value lost      a value the file held is gone or changed, no log line names it, and no
                  intact copy of the file was set aside

Byte mutations come from zzuf (Debian package zzuf); the length-changing mutations (cuts,
repeats, inserted runs, huge files, deep nesting, many keys) are made here. Nothing outside the
case folders is written: every path option points into the case folder.

  tests/scripts/fuzz.py                       # 3000 settings files and 3000 argument lists
  tests/scripts/fuzz.py --settings 300 --args 0 --jobs 4 --keep /tmp/fuzz

Build first: dotnet build Dogfight.sln -c Release.
"""

import argparse
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
from concurrent.futures import ThreadPoolExecutor

# The store keeps numbers of any length as they are; Python must be able to read them too.
if hasattr(sys, "set_int_max_str_digits"):
    sys.set_int_max_str_digits(0)

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "Assets", "bin", "Release", "net10.0", "Dogfight")
COLUMNS = ["clean start", "clean refusal", "crash", "hang", "value lost"]

# ----- seeds -----

MENU_KEYS = {
    "VR": 0, "Graphics": 0, "MirrorUI": 1, "InvertPitch": -1, "Tilt2Steer": 0, "DayTime": 4,
    "Clouds": 12, "AI": 5, "SFX": 80, "Music": 60, "SopwithPaint": 4, "FokkerPaint": 12,
    "SopwithPlayerHeight": 20, "SopwithWingmanNumber": 2, "SopwithEnemyHeight": 25,
    "SopwithEnemyDistance": 5, "SopwithEnemyNumber": 3, "AlliedWingmanPlaneA": 2,
    "AlliedWingmanPlaneB": 4, "AlliedEnemyPlaneA": 3, "AlliedEnemyPlaneB": 5,
    "FokkerPlayerHeight": 18, "CentralWingmanPlaneA": 3, "Fire": 4, "Pause": 1, "Pitch": 2,
}


def settings_seeds():
    full = json.dumps(MENU_KEYS, indent=2).encode()
    compact = json.dumps(MENU_KEYS, separators=(",", ":")).encode()
    hand = (b"\xef\xbb\xbf{\n  // my settings\n  \"Clouds\": 20,\n  /* skill */ \"AI\": 7,\n"
            b"  \"SFX\": 3.0,\n  \"Music\": 1e1,\n}\n")
    odd = json.dumps({"Clouds": "20", "AI": 2.5, "Zoom": 1e300, "VR": True, "Mine": {"a": [1, 2]},
                      "Fire": None, "\u00e9t\u00e9": 3, "Music": 40}).encode()
    wide = json.dumps({f"Key{i}": i * 7919 - 3_000_000 for i in range(300)}).encode()
    out_of_range = json.dumps({"Clouds": 100, "AI": 2147483647, "SFX": -5, "DayTime": 99,
                               "SopwithEnemyNumber": 500, "SopwithPlayerHeight": -100}).encode()
    return [full, compact, hand, odd, wide, out_of_range]


def mutate_settings(data, rng, case_dir):
    """One mutation, chosen at random: zzuf bit flips or a length change."""
    kind = rng.choice(["zzuf", "zzuf", "zzuf", "cut", "repeat", "insert", "delete", "swap",
                       "huge", "nest", "longnum", "escape", "control", "keys", "value", "dupkey"])
    if kind == "zzuf":
        ratio = rng.choice([0.001, 0.004, 0.01, 0.03, 0.08])
        try:
            res = subprocess.run(["zzuf", "-s", str(rng.randrange(1 << 30)), "-r", str(ratio)],
                                 input=data, capture_output=True, timeout=30)
            return kind, res.stdout
        except (OSError, subprocess.TimeoutExpired):
            kind = "insert"
    n = len(data)
    at = rng.randrange(n + 1)
    if kind == "cut":
        return kind, data[:at]
    if kind == "repeat":
        end = min(n, at + rng.randrange(1, 64))
        return kind, data[:end] + data[at:end] * rng.randrange(2, 200) + data[end:]
    if kind == "insert":
        blob = bytes(rng.randrange(256) for _ in range(rng.randrange(1, 40)))
        return kind, data[:at] + blob + data[at:]
    if kind == "delete":
        return kind, data[:at] + data[at + rng.randrange(1, 40):]
    if kind == "swap":
        b = rng.randrange(n + 1)
        lo, hi = min(at, b), max(at, b)
        mid = (lo + hi) // 2
        return kind, data[:lo] + data[mid:hi] + data[lo:mid] + data[hi:]
    if kind == "huge":
        size = rng.choice([(1 << 20) - 200, (1 << 20) + 1, 3 << 20])
        pad = b" " * max(0, size - n)
        return kind, data[:1] + pad + data[1:]
    if kind == "nest":
        depth = rng.choice([10, 63, 64, 65, 1000, 100000])
        return kind, data[:at] + b"[" * depth + b"1" + b"]" * depth + data[at:]
    if kind == "longnum":
        return kind, data[:at] + b"9" * rng.choice([11, 40, 400, 100000]) + data[at:]
    if kind == "escape":
        esc = rng.choice([b"\\ud800", b"\\udc00", b"\\u0000", b"\\uffff", b"\\", b"\\x41", b"\\u12"])
        return kind, data[:at] + esc + data[at:]
    if kind == "control":
        return kind, data[:at] + bytes([rng.choice([0, 7, 10, 13, 27, 127, 0x85, 0xC0, 0xFF])]) + data[at:]
    if kind == "keys":
        extra = ",".join(f'"k{rng.randrange(1 << 40)}":{rng.randrange(-9, 9)}' for _ in range(rng.choice([1, 50, 5000])))
        i = data.rfind(b"}")
        if i < 0:
            return kind, data + extra.encode()
        return kind, data[:i] + b"," + extra.encode() + data[i:]
    if kind == "value":
        edge = rng.choice(["2147483647", "-2147483648", "2147483648", "-1", "0", "1e9", "-0", "3.0",
                           "1e-400", "NaN", "Infinity", "\"\"", "[]", "{}", "null", "false"])
        return kind, re.sub(rb":\s*-?\d+", b": " + edge.encode(), data, count=1)
    # dupkey: a key repeated with another value
    return kind, data.replace(b'"Clouds"', b'"Clouds": 3, "Clouds"', 1)


# ----- what the store should have understood -----

def lenient(text):
    """Comments and trailing commas removed outside strings, as the store's reader allows them."""
    out, i, n, in_str = [], 0, len(text), False
    while i < n:
        c = text[i]
        if in_str:
            out.append(c)
            if c == "\\" and i + 1 < n:
                out.append(text[i + 1])
                i += 2
                continue
            if c == '"':
                in_str = False
            i += 1
            continue
        if c == '"':
            in_str = True
            out.append(c)
            i += 1
        elif text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        else:
            out.append(c)
            i += 1
    return re.sub(r",(\s*[}\]])", r"\1", "".join(out))


def user_values(data):
    """The entries a reader of the file would see, or None when the file is not a JSON object."""
    if data.startswith(b"\xef\xbb\xbf"):
        data = data[3:]
    try:
        # Bytes that are not UTF-8 inside a comment do not matter to the reader; inside a string
        # they make the store set the file aside, which the caller checks first.
        text = data.decode("utf-8", errors="surrogateescape")
        parsed = json.loads(lenient(text))
    except (ValueError, RecursionError):
        return None
    return parsed if isinstance(parsed, dict) else None


def same_value(old, new):
    if isinstance(old, bool) or isinstance(new, bool):
        return old is new
    if isinstance(old, (int, float)) and isinstance(new, (int, float)):
        return old == new
    return old == new


def values_lost(original, folder, log_text):
    """Keys whose value is gone or changed without a log line naming them; [] when nothing was lost."""
    settings = os.path.join(folder, "settings.json")
    for name in os.listdir(folder):
        if name.startswith("settings.json.corrupt-"):
            with open(os.path.join(folder, name), "rb") as f:
                if f.read() == original:
                    return []
    expected = user_values(original)
    if expected is None:
        # Not an object to anyone: the file must still be there untouched, or set aside intact (above).
        try:
            with open(settings, "rb") as f:
                return [] if f.read() == original else ["<the whole file>"]
        except OSError:
            return ["<the whole file>"]
    try:
        with open(settings, "rb") as f:
            now = json.loads(f.read().decode("utf-8"))
    except (OSError, ValueError):
        return ["<the whole file>"]
    named = set(re.findall(r'Setting "((?:[^"\\]|\\.)*)"', log_text))
    lost = []
    for key, value in expected.items():
        if key in now and same_value(value, now[key]):
            continue
        quoted = key.encode("unicode_escape").decode("ascii") if any(ord(c) < 32 or c == "\\" for c in key) else key
        if key in named or quoted in named or any(k.startswith(quoted[:100]) and k.endswith("...") for k in named):
            continue
        lost.append(key)
    return lost


# ----- running the game -----

def run_game(args, folder, timeout, env):
    try:
        proc = subprocess.Popen([GAME] + args, cwd=folder, env=env, stdin=subprocess.DEVNULL,
                                stdout=subprocess.PIPE, stderr=subprocess.PIPE, start_new_session=True)
    except OSError as e:
        return None, "", str(e)
    try:
        out, err = proc.communicate(timeout=timeout)
        return proc.returncode, out.decode("utf-8", "replace"), err.decode("utf-8", "replace")
    except subprocess.TimeoutExpired:
        os.killpg(proc.pid, signal.SIGKILL)
        proc.communicate()
        return "hang", "", ""


def game_env(folder):
    env = {k: v for k, v in os.environ.items() if not k.startswith(("XDG_", "DOGFIGHT_")) and k != "DISPLAY"}
    env["HOME"] = os.path.join(folder, "home")
    os.makedirs(env["HOME"], exist_ok=True)
    env["DOTNET_CLI_HOME"] = env["HOME"]
    return env


def classify(rc, err, log_text):
    if rc == "hang":
        return "hang"
    if rc is None or rc < 0 or rc >= 128 or "Unhandled exception" in err or "unexpected error" in log_text:
        return "crash"
    if rc == 0:
        return "clean start"
    if rc in (2, 3) and err.strip():
        return "clean refusal"
    return "crash"


def read_log(folder):
    text = ""
    for root, _, files in os.walk(folder):
        for name in files:
            if name.endswith(".log"):
                try:
                    with open(os.path.join(root, name), "rb") as f:
                        text += f.read().decode("utf-8", "replace")
                except OSError:
                    pass
    return text


# ----- the two case sets -----

def settings_case(index, seed, base, timeout, keep):
    rng = random.Random(seed * 1_000_003 + index)
    seeds = settings_seeds()
    data = seeds[index % len(seeds)]
    kinds = []
    for _ in range(rng.choice([1, 1, 2, 3])):
        kind, data = mutate_settings(data, rng, None)
        kinds.append(kind)
    folder = os.path.join(base, f"s{index:05d}")
    os.makedirs(folder)
    with open(os.path.join(folder, "settings.json"), "wb") as f:
        f.write(data)
    scene = rng.choice(["Game_Menu", "Game_Menu", "Game_Dogfight"])
    rc, out, err = run_game(["--headless", "--scene", scene, "--frames", "10", "--mute",
                             "--settings", "settings.json", "--log", "game.log"], folder, timeout, game_env(folder))
    log_text = read_log(folder) + err
    column = classify(rc, err, log_text)
    lost = values_lost(data, folder, log_text) if column == "clean start" else []
    if lost:
        column = "value lost"
    detail = f"{'+'.join(kinds)} rc={rc} lost={lost[:5]}"
    if column != "clean start" and keep:
        shutil.copytree(folder, os.path.join(keep, os.path.basename(folder)), dirs_exist_ok=True)
    shutil.rmtree(folder, ignore_errors=True)
    return column, detail


PATH_OPTIONS = {"settings", "log", "screenshot", "snapshot"}
WORDS = ["", "-1", "0", "1", "7", "2147483647", "2147483648", "-2147483649", "1e309", "-1e309", "NaN",
         "inf", "-0", "0x10", "1,5", "1.5", "\uff11\uff12", "\u0661", "x" * 10000, "--", "-", "=", "99999x99999",
         "0x0", "1x1", "-5x5", "640X480", "1280x720x3", "camel", "fokker,albatros", "se5a,", ",", "touch",
         "cardboard", "paused", "won", "CAMEL", " camel ", "Game_Menu", "Game_Dogfight", "Game_Test", "Nope",
         "\u00e9", "a\nb", "1e3", "100000", "-100"]
SAFE_PATHS = ["settings.json", "other.json", "sub/dir/s.json", "", "/", ".", "dir", "fifo", "link.json",
              "/dev/null", "/dev/zero", "game.log", "shot.png", "end.txt", "x" * 300]


def arg_seeds():
    return [
        ["--headless", "--scene", "Game_Menu", "--frames", "5"],
        ["--headless", "--scene", "Game_Test", "--frames", "20", "--enemies", "5", "--wingmen", "2", "--daytime", "0.8"],
        ["--headless", "--scene", "Game_Test", "--mode", "touch", "--touch", "--tilt", "--frames", "10"],
        ["--headless", "--scene", "Game_Dogfight", "--seconds", "0.5", "--stats", "--seed", "4"],
        ["--headless", "--scene", "Game_Test", "--height", "1500", "--distance", "800", "--enemy-plane", "albatros,se5a",
         "--player-plane", "fokker", "--graphics", "1", "--clouds", "5", "--ai", "3", "--paint", "10", "--frames", "10"],
        ["--headless", "--frames", "5", "--settings", "settings.json", "--log", "game.log", "--window", "800x600", "--dt", "0.02"],
        ["--headless", "--scene", "Game_Test", "--menu", "won", "--frames", "40", "--snapshot", "end.txt", "--mute"],
        ["--help"],
    ]


def mutate_args(args, rng, names):
    args = list(args)
    for _ in range(rng.choice([1, 1, 2, 3, 5])):
        op = rng.choice(["drop", "dup", "swap", "word", "word", "name", "inline", "zzuf", "path", "junk"])
        i = rng.randrange(len(args)) if args else 0
        if op == "drop" and args:
            del args[i]
        elif op == "dup" and args:
            args.insert(i, args[i])
        elif op == "swap" and len(args) > 1:
            j = rng.randrange(len(args))
            args[i], args[j] = args[j], args[i]
        elif op == "word":
            if args and not args[i].startswith("--"):
                args[i] = rng.choice(WORDS)
            else:
                args.insert(i, rng.choice(WORDS))
        elif op == "name":
            args.insert(i, "--" + rng.choice(names))
            if rng.random() < 0.7:
                args.insert(i + 1, rng.choice(WORDS))
        elif op == "inline":
            args.insert(i, "--" + rng.choice(names) + "=" + rng.choice(WORDS))
        elif op == "zzuf" and args:
            try:
                res = subprocess.run(["zzuf", "-s", str(rng.randrange(1 << 30)), "-r", "0.05"],
                                     input=args[i].encode(), capture_output=True, timeout=30)
                args[i] = res.stdout.decode("utf-8", "replace").replace("\0", "")
            except (OSError, subprocess.TimeoutExpired):
                pass
        elif op == "path":
            args.insert(i, "--" + rng.choice(sorted(PATH_OPTIONS)))
            args.insert(i + 1, rng.choice(SAFE_PATHS))
        elif op == "junk":
            args.insert(i, rng.choice(["-x", "x", "---frames", "--frames=", "--=", "--headless=1", "--Help", "—frames"]))
    return [a.replace("\0", "") for a in args]


def confine_paths(args, rng):
    """Every path option's value points into the case folder (or is one of the harmless devices)."""
    out, i = [], 0
    while i < len(args):
        a = args[i]
        if a.startswith("--"):
            name, eq, value = a[2:].partition("=")
            if name in PATH_OPTIONS:
                if eq:
                    out.append(f"--{name}={safe(value, rng)}")
                else:
                    out.append(a)
                    if i + 1 < len(args):
                        out.append(safe(args[i + 1], rng))
                        i += 1
                i += 1
                continue
        out.append(a)
        i += 1
    return out


def safe(value, rng):
    if value in SAFE_PATHS:
        return value
    return rng.choice(SAFE_PATHS)


def args_case(index, seed, base, timeout, keep, names):
    rng = random.Random(seed * 7_000_003 + index)
    folder = os.path.join(base, f"a{index:05d}")
    os.makedirs(os.path.join(folder, "dir"))
    os.mkfifo(os.path.join(folder, "fifo"))
    os.symlink("other.json", os.path.join(folder, "link.json"))
    stored = {"Clouds": 7, "AI": 3, "SFX": 55, "SopwithEnemyNumber": 2, "Mine": "kept"}
    original = json.dumps(stored).encode()
    with open(os.path.join(folder, "settings.json"), "wb") as f:
        f.write(original)
    args = confine_paths(mutate_args(rng.choice(arg_seeds()), rng, names), rng)
    # Bounded, whatever the mutation asked for: later options win.
    args += ["--frames", "30"]
    rc, out, err = run_game(args, folder, timeout, game_env(folder))
    log_text = read_log(folder) + err
    column = classify(rc, err, log_text)
    # The seeded file is the player's settings only where the run was told so.
    if column == "clean start" and effective(args, "settings") == "settings.json" and values_lost(original, folder, log_text):
        column = "value lost"
    detail = f"rc={rc} args={args!r}"[:600]
    if column not in ("clean start", "clean refusal") and keep:
        shutil.copytree(folder, os.path.join(keep, os.path.basename(folder)), dirs_exist_ok=True, symlinks=True,
                        ignore=shutil.ignore_patterns("fifo"))
    shutil.rmtree(folder, ignore_errors=True)
    return column, detail


def effective(args, name):
    """The value the game takes for an option: its last occurrence wins."""
    value, i = None, 0
    while i < len(args):
        a = args[i]
        if a == "--" + name and i + 1 < len(args):
            value = args[i + 1]
            i += 2
            continue
        if a.startswith(f"--{name}="):
            value = a.split("=", 1)[1]
        i += 1
    return value


def declared_options():
    res = subprocess.run([GAME, "--help"], capture_output=True, timeout=60, text=True)
    return sorted(set(re.findall(r"^\s+--([a-z0-9-]+)", res.stdout, re.M)))


def run_set(title, count, make, jobs):
    counts = {c: 0 for c in COLUMNS}
    bad = []
    lock = threading.Lock()
    done = [0]

    def one(i):
        column, detail = make(i)
        with lock:
            counts[column] += 1
            done[0] += 1
            if column not in ("clean start", "clean refusal"):
                bad.append((i, column, detail))
            if done[0] % 250 == 0:
                print(f"  {title}: {done[0]}/{count}", file=sys.stderr, flush=True)

    with ThreadPoolExecutor(max_workers=jobs) as pool:
        list(pool.map(one, range(count)))
    return counts, sorted(bad)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--settings", type=int, default=3000, help="mutated settings files (default 3000)")
    parser.add_argument("--args", type=int, default=3000, help="mutated argument lists (default 3000)")
    parser.add_argument("--jobs", type=int, default=4, help="games at once (default 4)")
    parser.add_argument("--seed", type=int, default=18, help="seed of the mutations (default 18)")
    parser.add_argument("--timeout", type=float, default=60, help="seconds before a case counts as a hang (default 60)")
    parser.add_argument("--keep", help="copy the folders of failing cases here")
    opts = parser.parse_args()
    if not os.access(GAME, os.X_OK):
        sys.exit(f"{GAME} is missing: build first (dotnet build Dogfight.sln -c Release)")
    if shutil.which("zzuf") is None:
        print("zzuf is not installed: byte mutations are replaced by inserted bytes", file=sys.stderr)
    if opts.keep:
        os.makedirs(opts.keep, exist_ok=True)
    base = tempfile.mkdtemp(prefix="dogfight-fuzz-")
    names = declared_options()
    results = []
    try:
        if opts.settings:
            results.append(("settings files", opts.settings) + run_set(
                "settings", opts.settings, lambda i: settings_case(i, opts.seed, base, opts.timeout, opts.keep), opts.jobs))
        if opts.args:
            results.append(("argument lists", opts.args) + run_set(
                "arguments", opts.args, lambda i: args_case(i, opts.seed, base, opts.timeout, opts.keep, names), opts.jobs))
    finally:
        shutil.rmtree(base, ignore_errors=True)

    print("| cases | count | " + " | ".join(COLUMNS) + " |")
    print("|---|---:|" + "---:|" * len(COLUMNS))
    for title, count, counts, _ in results:
        print(f"| {title} | {count} | " + " | ".join(str(counts[c]) for c in COLUMNS) + " |")
    failed = False
    for title, _, counts, bad in results:
        for i, column, detail in bad[:20]:
            print(f"  {title} #{i}: {column}: {detail}")
        failed |= any(counts[c] for c in ("crash", "hang", "value lost"))
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()

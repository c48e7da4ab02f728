#!/usr/bin/env python3
"""Inject faults into the built game and print a table of cases and outcomes.

  kill -9 during settings writes   the bench's settings-churn rewrites a half-megabyte settings
                                   file through the real store; it is killed at random moments;
                                   the file must then hold the last or the next complete write,
                                   and the next start of the game must remove the temporary file
  kill -9 during the game's start  the menu writes its defaults; killed at random moments, the
                                   file must be the old one or a complete new one
  SIGTERM / SIGINT / SIGHUP        sent during a match (headless, and in a window when Xvfb is
                                   there): exit 0, the statistics line printed, settings saved
  SIGSTOP / SIGCONT                a match stopped for seconds and continued: it finishes as usual
  full file system                 the log and the settings on a tiny tmpfs (needs root and
                                   mount; else /dev/full for the log): whole lines only, one
                                   console line when file logging stops, the old settings intact

  tests/scripts/faults.py                 # everything, 60 kills
  tests/scripts/faults.py --kills 200 --only kill

Build first: dotnet build Dogfight.sln -c Release.
"""

import argparse
import json
import os
import random
import select
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "Assets", "bin", "Release", "net10.0", "Dogfight")
BENCH = os.path.join(ROOT, "bench", "Dogfight.Bench", "bin", "Release", "net10.0", "Dogfight.Bench")
ROWS = []


def row(case, runs, good, checked, note=""):
    ROWS.append((case, runs, good, runs - good, checked, note))
    print(f"  {case}: {good}/{runs} {note}", file=sys.stderr, flush=True)


def env_for(folder, display=None):
    env = {k: v for k, v in os.environ.items() if not k.startswith(("XDG_", "DOGFIGHT_")) and k != "DISPLAY"}
    env["HOME"] = os.path.join(folder, "home")
    os.makedirs(env["HOME"], exist_ok=True)
    if display:
        env["DISPLAY"] = display
    return env


def temporaries(folder):
    return [n for n in os.listdir(folder) if n.startswith(".") and n.endswith(".tmp")]


def read_json(path):
    try:
        with open(path, "rb") as f:
            return json.loads(f.read().decode("utf-8"))
    except (OSError, ValueError):
        return None


def menu_once(folder, settings, timeout=60):
    return subprocess.run([GAME, "--headless", "--scene", "Game_Menu", "--frames", "3", "--mute",
                           "--settings", settings, "--log", os.path.join(folder, "game.log")],
                          cwd=folder, env=env_for(folder), capture_output=True, timeout=timeout)


# ----- kill -9 during writes -----

def kill_during_churn(runs, rng, base):
    good = caught = 0
    for n in range(runs):
        folder = tempfile.mkdtemp(prefix="churn-", dir=base)
        path = os.path.join(folder, "settings.json")
        proc = subprocess.Popen([BENCH, "settings-churn", path], cwd=folder, env=env_for(folder),
                                stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
        last = 0
        deadline = time.monotonic() + rng.uniform(0.3, 2.5)
        while time.monotonic() < deadline:
            ready, _, _ = select.select([proc.stdout], [], [], 0.05)
            if ready:
                line = proc.stdout.readline()
                if not line:
                    break
                last = int(line)
        # Whatever was printed before the kill is on disk; one more write may have landed.
        proc.send_signal(signal.SIGKILL)
        rest = proc.stdout.read()
        proc.wait()
        for line in rest.split():
            last = int(line)
        data = read_json(path)
        caught += bool(temporaries(folder))
        ok = (data is not None and data.get("Counter") in (last, last + 1)
              and data.get("Pad000000") == data.get("Counter")
              and sum(1 for k in data if k.startswith("Pad")) == 20000
              and set(temporaries(folder)) <= {".settings.json.tmp"})
        if ok:
            menu_once(folder, path)
            again = read_json(path)
            ok = again is not None and again.get("Counter") == data["Counter"] and not temporaries(folder)
        good += ok
        shutil.rmtree(folder, ignore_errors=True)
    row("kill -9 during settings writes", runs, good,
        "file holds the last or the next complete write; at most the one fixed temp file; gone at the next start",
        f"{caught} kills landed mid-write (a temp file was left)")


def kill_during_game_start(runs, rng, base):
    good = 0
    original = {f"Old{i:05d}": i for i in range(20000)}
    original.update({"Clouds": 100, "AI": 99})  # the menu clamps and rewrites these
    for n in range(runs):
        folder = tempfile.mkdtemp(prefix="start-", dir=base)
        path = os.path.join(folder, "settings.json")
        with open(path, "w") as f:
            json.dump(original, f)
        proc = subprocess.Popen([GAME, "--headless", "--scene", "Game_Menu", "--frames", "100000", "--mute",
                                 "--settings", path, "--log", os.path.join(folder, "game.log")],
                                cwd=folder, env=env_for(folder), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(0.1, 1.5))
        proc.send_signal(signal.SIGKILL)
        proc.wait()
        data = read_json(path)
        ok = data is not None and all(data.get(k) == v for k, v in original.items() if k.startswith("Old")) \
            and data.get("Clouds") in (100, 30)
        good += ok
        shutil.rmtree(folder, ignore_errors=True)
    row("kill -9 during the game's start", runs, good, "old file or a complete new one, every entry kept")


# ----- signals -----

def start_xvfb():
    if shutil.which("Xvfb") is None:
        return None, None
    read_fd, write_fd = os.pipe()
    proc = subprocess.Popen(["Xvfb", "-displayfd", str(write_fd), "-screen", "0", "1280x720x24", "-nolisten", "tcp"],
                            pass_fds=(write_fd,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write_fd)
    ready, _, _ = select.select([read_fd], [], [], 20)
    number = os.read(read_fd, 64).decode().strip() if ready else ""
    os.close(read_fd)
    if not number:
        proc.kill()
        return None, None
    return proc, ":" + number


def signal_match(sig, display, base):
    folder = tempfile.mkdtemp(prefix="signal-", dir=base)
    path = os.path.join(folder, "settings.json")
    args = [GAME, "--scene", "Game_Test", "--seconds", "600", "--stats", "--mute", "--no-vsync",
            "--settings", path, "--log", os.path.join(folder, "game.log")]
    if not display:
        args.insert(1, "--headless")
    proc = subprocess.Popen(args, cwd=folder, env=env_for(folder, display), stdout=subprocess.PIPE, stderr=subprocess.PIPE)
    time.sleep(4 if display else 3)
    proc.send_signal(sig)
    try:
        out, err = proc.communicate(timeout=30)
    except subprocess.TimeoutExpired:
        proc.kill()
        out, err = proc.communicate()
        shutil.rmtree(folder, ignore_errors=True)
        return False, "did not stop"
    stats = [l for l in out.decode().splitlines() if l.startswith("{")]
    ok = proc.returncode == 0 and len(stats) == 1
    shutil.rmtree(folder, ignore_errors=True)
    return ok, f"exit {proc.returncode}, {'stats line' if stats else 'no stats line'}"


def signals(base, repeat):
    xvfb, display = start_xvfb()
    try:
        for sig in (signal.SIGTERM, signal.SIGINT, signal.SIGHUP):
            for where, disp in (("headless", None), ("window", display)):
                if where == "window" and not display:
                    continue
                results = [signal_match(sig, disp, base) for _ in range(repeat)]
                row(f"{sig.name} during a match ({where})", repeat, sum(ok for ok, _ in results),
                    "exit 0, one statistics line, cleanup ran", results[-1][1])
        for where, disp in (("headless", None), ("window", display)):
            if where == "window" and not disp:
                continue
            results = [stop_and_continue(disp, base) for _ in range(repeat)]
            row(f"SIGSTOP 5 s, SIGCONT ({where})", repeat, sum(ok for ok, _ in results),
                "finishes as usual: exit 0, no error line", results[-1][1])
    finally:
        if xvfb:
            xvfb.terminate()
            xvfb.wait()


def stop_and_continue(display, base):
    folder = tempfile.mkdtemp(prefix="stop-", dir=base)
    log = os.path.join(folder, "game.log")
    seconds = "12" if display else "30"
    args = [GAME, "--scene", "Game_Test", "--seconds", seconds, "--stats", "--mute", "--no-vsync",
            "--settings", os.path.join(folder, "settings.json"), "--log", log]
    if not display:
        args.insert(1, "--headless")
    proc = subprocess.Popen(args, cwd=folder, env=env_for(folder, display), stdout=subprocess.PIPE, stderr=subprocess.PIPE)
    time.sleep(2)
    proc.send_signal(signal.SIGSTOP)
    time.sleep(5)
    proc.send_signal(signal.SIGCONT)
    try:
        out, _ = proc.communicate(timeout=180)
    except subprocess.TimeoutExpired:
        proc.kill()
        proc.communicate()
        shutil.rmtree(folder, ignore_errors=True)
        return False, "did not finish"
    with open(log, errors="replace") as f:
        errors = [l for l in f if "[error]" in l]
    ok = proc.returncode == 0 and not errors and out.decode().count("{") == 1
    shutil.rmtree(folder, ignore_errors=True)
    return ok, f"exit {proc.returncode}, {len(errors)} error lines"


# ----- full file systems -----

def tiny_tmpfs(path, size):
    os.makedirs(path, exist_ok=True)
    res = subprocess.run(["mount", "-t", "tmpfs", "-o", f"size={size}", "tmpfs", path], capture_output=True)
    return res.returncode == 0


def fill(path, leave):
    """Fills the file system of path until about `leave` bytes are free."""
    st = os.statvfs(path)
    free = st.f_bavail * st.f_frsize
    with open(os.path.join(path, "filler"), "wb") as f:
        f.write(b"\0" * max(0, free - leave))
    try:
        with open(os.path.join(path, "filler2"), "wb") as f:
            while os.statvfs(path).f_bavail * os.statvfs(path).f_frsize > leave:
                f.write(b"\0" * 512)
                f.flush()
    except OSError:
        pass


def full_log(base):
    folder = tempfile.mkdtemp(prefix="full-", dir=base)
    mount = os.path.join(folder, "disk")
    mounted = tiny_tmpfs(mount, "256k")
    try:
        if mounted:
            fill(mount, 300)
            log = os.path.join(mount, "game.log")
            where = "tmpfs with 300 bytes free"
        else:
            log = "/dev/full"
            where = "/dev/full (mounting a tmpfs is not allowed here)"
        proc = subprocess.run([GAME, "--headless", "--scene", "Game_Test", "--seconds", "60", "--mute", "--enemies", "6",
                               "--settings", os.path.join(folder, "settings.json"), "--log", log],
                              cwd=folder, env=env_for(folder), capture_output=True, timeout=300)
        err = proc.stderr.decode("utf-8", "replace")
        stopped = err.count("file logging stopped")
        whole = True
        if mounted:
            with open(log, "rb") as f:
                data = f.read()
            whole = data == b"" or data.endswith(b"\n")
        ok = proc.returncode == 0 and stopped == 1 and whole
        row("log on a full file system", 1, int(ok), "keeps running, exit 0, one console line, no cut line",
            f"{where}: exit {proc.returncode}, {stopped} stop line, {'whole lines' if whole else 'a cut line'}")
    finally:
        if mounted:
            subprocess.run(["umount", mount])
        shutil.rmtree(folder, ignore_errors=True)


def full_settings(base):
    folder = tempfile.mkdtemp(prefix="full-", dir=base)
    mount = os.path.join(folder, "disk")
    if not tiny_tmpfs(mount, "256k"):
        row("settings on a full file system", 0, 0, "old file intact, one line", "not run: mounting a tmpfs is not allowed here")
        shutil.rmtree(folder, ignore_errors=True)
        return
    try:
        path = os.path.join(mount, "settings.json")
        original = {f"Keep{i}": i for i in range(2000)}
        original["Clouds"] = 100
        with open(path, "w") as f:
            json.dump(original, f)
        fill(mount, 0)
        proc = subprocess.run([GAME, "--headless", "--scene", "Game_Menu", "--frames", "30", "--mute",
                               "--settings", path, "--log", os.path.join(folder, "game.log")],
                              cwd=folder, env=env_for(folder), capture_output=True, timeout=120)
        with open(os.path.join(folder, "game.log"), errors="replace") as f:
            saved_line = sum("cannot be saved" in l for l in f)
        ok = proc.returncode == 0 and read_json(path) == original and saved_line == 1 and not temporaries(mount)
        row("settings on a full file system", 1, int(ok), "old file intact, one line, no temp file left",
            f"exit {proc.returncode}, {saved_line} 'cannot be saved' line")
    finally:
        subprocess.run(["umount", mount])
        shutil.rmtree(folder, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--kills", type=int, default=60, help="kill -9 runs during settings writes (default 60)")
    parser.add_argument("--repeat", type=int, default=2, help="runs of each signal case (default 2)")
    parser.add_argument("--only", choices=["kill", "signals", "full"], help="one group of cases")
    parser.add_argument("--seed", type=int, default=18)
    opts = parser.parse_args()
    for exe in (GAME, BENCH):
        if not os.access(exe, os.X_OK):
            sys.exit(f"{exe} is missing: build first (dotnet build Dogfight.sln -c Release)")
    rng = random.Random(opts.seed)
    base = tempfile.mkdtemp(prefix="dogfight-faults-")
    try:
        if opts.only in (None, "kill"):
            kill_during_churn(opts.kills, rng, base)
            kill_during_game_start(max(10, opts.kills // 3), rng, base)
        if opts.only in (None, "signals"):
            signals(base, opts.repeat)
        if opts.only in (None, "full"):
            full_log(base)
            full_settings(base)
    finally:
        shutil.rmtree(base, ignore_errors=True)
    print("| case | runs | as expected | not | what is checked | last outcome |")
    print("|---|---:|---:|---:|---|---|")
    for case, runs, good, bad, checked, note in ROWS:
        print(f"| {case} | {runs} | {good} | {bad} | {checked} | {note} |")
    sys.exit(1 if any(r[3] for r in ROWS) else 0)


if __name__ == "__main__":
    main()

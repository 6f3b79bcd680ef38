#!/usr/bin/env python3
"""Time to the first frame, whole processes, side by side: each program is run in turn, round after round, and
each one's median, quartiles and least time are printed with its ratio to the first program's median, and the
load averages before and after. "{data}" in a command stands for a data folder of that program's own, made
fresh for the run and warmed by one run that is not counted. Run it under an X server, e.g.

  xvfb-run -a -s "-screen 0 540x960x24" python3 bench/first-frame/first-frame.py --rounds 40 \\
    empty "bench/Salvobox.CubeWindow/bin/Release/net10.0/Salvobox.CubeWindow --cubes 0 --balls 0 --frames 1" \\
    exe "src/Salvobox.Desktop/bin/Release/net10.0/Salvobox --data-dir {data} --frames 1"
"""
import argparse
import os
import shlex
import shutil
import statistics
import subprocess
import sys
import tempfile
import time


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--rounds", type=int, default=30)
    parser.add_argument("programs", nargs="+", help="pairs of a name and a command; the first is the reference")
    args = parser.parse_args()
    if len(args.programs) % 2 != 0:
        parser.error("programs come in pairs: a name, then its command")

    names = args.programs[0::2]
    folders = {name: tempfile.mkdtemp(prefix="first-frame-") for name in names}
    commands = {name: [part.replace("{data}", folders[name]) for part in shlex.split(command)]
                for name, command in zip(names, args.programs[1::2])}
    times = {name: [] for name in names}

    def run(name):
        began = time.perf_counter()
        done = subprocess.run(commands[name], stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        took = (time.perf_counter() - began) * 1000
        if done.returncode != 0:
            sys.exit(f"{name} exited with {done.returncode}: {done.stderr.decode(errors='replace').strip()}")
        return took

    try:
        for name in names:
            run(name)
        before = os.getloadavg()
        for _ in range(args.rounds):
            for name in names:
                times[name].append(run(name))
        after = os.getloadavg()
    finally:
        for folder in folders.values():
            shutil.rmtree(folder, ignore_errors=True)

    reference = statistics.median(times[names[0]])
    print(f"{args.rounds} rounds, each program in turn")
    for name in names:
        median = statistics.median(times[name])
        q1, _, q3 = statistics.quantiles(times[name])
        print(f"{name:12} median {median:5.0f} ms  {median / reference:4.2f} times {names[0]}"
              f"  (quartiles {q1:.0f}-{q3:.0f}, least {min(times[name]):.0f})")
    print("load average before {:.1f} {:.1f} {:.1f}, after {:.1f} {:.1f} {:.1f}".format(*before, *after))


if __name__ == "__main__":
    main()

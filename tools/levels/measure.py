#!/usr/bin/env python3
"""Reads the margin table of `busline check` (stdin or a file) and writes tools/levels/level_times.json: per
career level, the time the slowest bus needed. make_career.py then sets each level's time from it.

    dotnet run --project src/Busline.Desktop -- check | python3 tools/levels/measure.py
    python3 tools/levels/make_career.py
"""
import json
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))


def seconds(clock):
    sign = -1 if clock.startswith("-") else 1
    m, s = clock.lstrip("-").split(":")
    return sign * (int(m) * 60 + int(s))


def main():
    text = open(sys.argv[1]).read() if len(sys.argv) > 1 else sys.stdin.read()
    times = {}
    for line in text.splitlines():
        m = re.match(r"^(Level\d+)\s+(-?\d+:\d\d)\s+(.*)$", line)
        if not m:
            continue
        if "FAILED" in m.group(3):
            # no time to read: the level gets its estimate again, to be measured on the next run
            print("%s failed with some bus: left to its estimate, measure again" % m.group(1))
            continue
        margins = [seconds(c) for c in re.findall(r"(-?\d+:\d\d)\s+-?\d+%", m.group(3))]
        if margins:
            times[m.group(1)] = seconds(m.group(2)) - min(margins)
    if not times:
        raise SystemExit("no margin table in the input")
    path = os.path.join(HERE, "level_times.json")
    with open(path, "w") as f:
        json.dump(dict(sorted(times.items(), key=lambda kv: int(kv[0][5:]))), f, indent=1)
        f.write("\n")
    print("wrote %s: %s" % (path, ", ".join("%s %d s" % kv for kv in sorted(times.items(), key=lambda kv: int(kv[0][5:])))))


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Checks the tour's pictures: every screen the tour must show has its PNG, and none of them is blank.

Usage: check_tour.py DIR
A picture is blank when it is all one colour or nearly so: fewer than 1% of its pixels differ from the
commonest colour, or it holds fewer than 12 colours.
"""
import os
import sys
from collections import Counter

from check_screenshot import read_png

EXPECTED = [
    "start-dark", "start-bright", "settings", "sound-sliders", "theme-browser", "theme-buy-confirm", "theme-out-of-reach", "leaderboard",
    "hint-level-1", "hint-level-2", "hint-level-3", "aim-folded", "reset-confirm", "pause", "pause-restart-confirm", "pause-settings", "volley-bright",
    "volley-tilt-0", "volley-tilt-20", "volley-tilt-30", "volley-tilt-45", "long-volley-fast-forward",
    "hit", "block-breaking", "warning", "loss-offer", "advert", "second-chance",
    "not-enough-gems", "gems-six-digits", "final-loss", "win-gems-flying", "win", "rating-prompt", "mediation-debugger",
    "focus-start", "focus-settings", "focus-theme-browser", "focus-loss-offer", "focus-pause", "controls", "controls-waiting",
    "gamepad-hint-level-1", "gamepad-pause",
    "shape-circles", "shape-octagons", "shape-hexagons", "shape-rectangles", "shape-triangles", "shape-split", "split-halves",
    "three-digits-circles-bars", "three-digits-octagons-bars", "three-digits-tilt-45", "settings-ui-90", "settings-ui-125",
    "level-map", "level-map-last-page", "stats", "replay", "replay-watched", "level-map-watch", "wide-menu", "wide-play", "wide-play-ui-125", "wide-level-map",
    "editor-drawing", "editor-results", "editor-try",
]


def blank(path):
    width, height, channels, rows = read_png(path)
    colours = Counter()
    for y in range(0, height, 3):
        line = rows[y]
        for x in range(0, width, 3):
            i = x * channels
            colours[bytes(line[i:i + 3])] += 1
    total = sum(colours.values())
    common = colours.most_common(1)[0][1]
    return (total - common) / total < 0.01 or len(colours) < 12


def main():
    folder = sys.argv[1]
    names = {f[3:-4]: f for f in os.listdir(folder) if f.endswith(".png") and f[:2].isdigit() and f[2] == "-"}
    problems = []
    for name in EXPECTED:
        if name not in names:
            problems.append(f"{name}: no picture")
        elif blank(os.path.join(folder, names[name])):
            problems.append(f"{name}: the picture is blank")
    print(f"tour: {len(names)} pictures, {len(EXPECTED)} expected")
    if problems:
        print("tour check failed: " + "; ".join(problems), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())

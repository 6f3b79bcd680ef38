#!/usr/bin/env python3
"""Helps write and tune the shipped level text (src/Salvobox.Game/Content/levels.txt).

  level-tune.py hits                 hits per ball at difficulty 10000, level by level and by blocks of 20
  level-tune.py layout L[:K] ...     new boards for these levels, from motifs seeded by the level number
                                     (from the Kth draw on, to replace a board drawn before)
  level-tune.py adjust REPORT ...    moves each level's multiplier by how the casual, simple and strong careers
                                     of level-checker reports fared there, then lifts any block whose mean
                                     hits per ball does not rise above the block before's
  level-tune.py curve                evens each block's mean hits per ball to the rising curve only

The boards' strength follows the game's own build (single-precision arithmetic, the strength factor from
level 16 on); the level checker's --lint is the word on it. Levels whose content tests or the tour rely on
are never given a new board here (KEPT).
"""
import math
import random
import re
import struct
import sys
from pathlib import Path

TEXT = Path(__file__).resolve().parent.parent / "src/Salvobox.Game/Content/levels.txt"
ROWS, COLS, BLOCK = 8, 10, 20
# The first levels carry hints and tour pictures, 20 is the worked measurement example, 63 shows split cells first.
KEPT = set(range(1, 9)) | {20, 63}
BUILDS = set("12345689hHvV")
MIRROR = {"2": "3", "3": "2", "4": "5", "5": "4", "h": "H", "H": "h"}
BREATHERS = (5, 10, 15)


def f32(x):
    return struct.unpack("f", struct.pack("f", x))[0]


def read():
    return TEXT.read_text().rstrip("\n").split("\n")


def write(lines):
    TEXT.write_text("\n".join(lines))  # the text ends without a line break: TextLines reads one as an empty level


def parse(line):
    matrix, m = line.split(";")[:2]
    return [row.split(",") for row in matrix.split("-")[:ROWS]], int(m)


def unparse(grid, m):
    return "-".join(",".join(row) for row in grid) + ";" + str(m)


def factor(grid, level):
    if level < 16:
        return 1.0
    blocks, total = 0, f32(0)
    extra = {"2": 0.3, "3": 0.3, "4": 0.2, "5": 0.2, "6": 1.0, "9": 2.0}
    for row in grid:
        for cell in row:
            n = int(cell[1])
            if n >= 1:
                blocks += 1
                total = f32(total + n)
            if cell[0] in extra:
                total = f32(total + f32(n * extra[cell[0]]))
    return f32(6 / f32(total / min(blocks, 32))) if blocks else 1.0


def hits(line, level, difficulty=10000):
    """The board's total strength at a difficulty over the 50 balls of a volley, as the game builds it."""
    grid, m = parse(line)
    a = f32(m * f32(0.1))
    b = f32(1 + f32(level * f32(0.001)))
    single = f32(factor(grid, level) * f32(f32(f32(a * b) * difficulty) / 10000))
    double = f32(single + single)
    total = 0
    for row in grid:
        for cell in row:
            t, n = cell[0], int(cell[1])
            if t not in BUILDS:
                continue
            if t == "9":
                n = min(2 * n, 9)
            for h in range(0, n + 1, 2):
                s = max(1, int(single if h == 0 or h + 1 > n else double))
                total += s + 2 * ((s + 1) // 2) if t == "6" else s
    return total / 50


def symmetric(grid):
    return all(grid[r][c][1] == grid[r][COLS - 1 - c][1] and grid[r][c][0] == MIRROR.get(grid[r][COLS - 1 - c][0], grid[r][COLS - 1 - c][0])
               for r in range(ROWS) for c in range(COLS))


def stacks(grid):
    return {(r, c, grid[r][c][0]) for r in range(ROWS) for c in range(COLS) if grid[r][c][0] in BUILDS}


def likeness(a, b):
    def jac(x, y):
        return len(x & y) / len(x | y) if x | y else 1.0
    mirrored = {(r, COLS - 1 - c, MIRROR.get(t, t)) for r, c, t in b}
    return max(jac(a, b), jac(a, mirrored))


# --- new boards -------------------------------------------------------------------------------------------

def shape_of(t, level):
    """Whether an h/H/v/V cell builds a two-cell bar at this level (then it stands still)."""
    if t in "hH":
        return "bar" if level >= 51 and level % 11 == 1 and level % 13 not in (11, 5) else "move"
    if t in "vV":
        return "bar" if level >= 51 and level % 13 == 1 else "move"
    return "stand"


class Board:
    def __init__(self, level, rng):
        self.level, self.rng = level, rng
        self.grid = [["00"] * COLS for _ in range(ROWS)]
        self.reserved = set()

    def free(self, r, c):
        return 0 <= r < 6 and 0 <= c < COLS and self.grid[r][c] == "00" and (r, c) not in self.reserved

    def put(self, r, c, t, n):
        if not self.free(r, c):
            return False
        self.grid[r][c] = t + str(n)
        return True

    def count(self):
        return sum(cell != "00" for row in self.grid for cell in row)

    def digit(self, t):
        rng = self.rng
        return {"9": rng.choice([1, 2, 2, 3]), "6": rng.choice([1, 2, 3, 3]), "8": rng.choice([2, 3, 4])}.get(t, rng.choice([1, 2, 3, 3, 4, 5, 6]))

    def mover(self, t, r, c):
        """A moving stack (or a bar, at levels that build them) with the cell it moves into or covers kept free."""
        kind = shape_of(t, self.level)
        other = {"h": (r, c + 1), "H": (r, c - 1), "v": (r - 1, c), "V": (r + 1, c)}[t]
        orow, ocol = other
        if not (0 <= ocol < COLS) or not self.free(r, c):
            return False
        if orow == -1 and t == "v" and kind == "move":
            pass  # the box leaves a free row beyond the far row
        elif not self.free(orow, ocol):
            return False
        self.put(r, c, t, self.rng.choice([2, 3, 4, 5]))
        if 0 <= orow:
            self.reserved.add(other)
        return True

    # motifs
    def wall(self):
        rng = self.rng
        r, n = rng.randrange(0, 5), rng.randrange(3, 7)
        c0 = rng.randrange(0, COLS - n + 1)
        t = rng.choice("1118")
        d = self.digit(t)
        for c in range(c0, c0 + n):
            self.put(r, c, t, d if rng.random() < 0.7 else self.digit(t))

    def column(self):
        rng = self.rng
        c, n = rng.randrange(0, COLS), rng.randrange(2, 5)
        r0 = rng.randrange(0, 6 - n + 1)
        for r in range(r0, r0 + n):
            self.put(r, c, rng.choice("118"), self.digit("1"))

    def diagonal(self):
        rng = self.rng
        r, c = rng.randrange(0, 3), rng.randrange(0, COLS)
        dc = rng.choice([-1, 1])
        t = rng.choice("2345")
        for _ in range(rng.randrange(3, 6)):
            self.put(r, c, t, self.digit(t))
            r, c = r + 1, c + dc

    def hex_ring(self):
        """Metal hexagons round a triangle."""
        rng = self.rng
        r, c = rng.randrange(1, 4), rng.randrange(1, COLS - 1)
        if not self.free(r, c):
            return
        self.put(r, c, rng.choice("2345"), rng.choice([3, 4, 5]))
        ring = [(-1, 0), (1, 0), (0, -1), (0, 1)] + ([(-1, -1), (-1, 1), (1, -1), (1, 1)] if rng.random() < 0.4 else [])
        for dr, dc in ring:
            if rng.random() < 0.85:
                self.put(r + dr, c + dc, "9", rng.choice([1, 1, 2]))

    def split(self):
        rng = self.rng
        if self.level < 64:
            return self.scatter(3)
        r, c = rng.randrange(0, 5), rng.randrange(0, COLS - 1)
        for dr, dc in [(0, 0), (0, 1), (1, 0), (1, 1)]:
            if rng.random() < 0.8:
                self.put(r + dr, c + dc, "6", self.digit("6"))

    def movers(self, k=None):
        rng = self.rng
        for _ in range(k or rng.randrange(2, 4)):
            for _try in range(20):
                if self.mover(rng.choice("hHvV"), rng.randrange(0, 6), rng.randrange(0, COLS)):
                    break

    def bars(self):
        rng = self.rng
        t = "hH" if shape_of("h", self.level) == "bar" else "vV"
        for _ in range(rng.randrange(2, 4)):
            for _try in range(20):
                if self.mover(rng.choice(t), rng.randrange(0, 6), rng.randrange(0, COLS)):
                    break

    def scatter(self, k):
        rng = self.rng
        for _ in range(k):
            t = rng.choice("1111234589")
            self.put(rng.randrange(0, 6), rng.randrange(0, COLS), t, self.digit(t))


THEMES = [
    ("wall", "movers", "scatter"),
    ("hex_ring", "diagonal", "scatter"),
    ("split", "movers", "wall"),
    ("bars", "movers", "column"),
    ("diagonal", "wall", "column"),
    ("hex_ring", "split", "movers"),
    ("column", "movers", "wall"),
    ("diagonal", "hex_ring", "movers"),
    ("split", "column", "diagonal"),
    ("wall", "wall", "hex_ring"),
]


def layout(level, others, first=0):
    breather = ((level - 1) % BLOCK) + 1 in BREATHERS
    for attempt in range(first, first + 400):
        rng = random.Random(level * 1000 + attempt)
        board = Board(level, rng)
        theme = THEMES[(level * 7 + attempt) % len(THEMES)]
        for motif in theme:
            if motif == "scatter":
                board.scatter(rng.randrange(2, 5))
            else:
                getattr(board, motif)()
        if not breather:
            for motif in theme[:2]:
                if motif != "scatter":
                    getattr(board, motif)()
        n = board.count()
        lo, hi = (7, 13) if breather else (14, 30)
        if not (lo <= n <= hi) or symmetric(board.grid):
            continue
        mine = stacks(board.grid)
        if any(likeness(mine, o) > 0.6 for o in others):
            continue
        return board.grid
    raise SystemExit(f"no board found for level {level}")


# --- the curve ------------------------------------------------------------------------------------------

def target_mean(block):
    """The mean hits per ball at 10000 each block of 20 is evened to: rising block to block."""
    return 4.9 if block == 0 else 5.5 + 0.2 * (block - 1)


def half_target(level):
    """The mean hits per ball at 10000 of the half block a level is in: the second half an eighth heavier than the
    first, so that first attempts fail more there while the adaptive difficulty lags behind (the first eight
    levels are kept as they are, so the first block's first half is not evened)."""
    block = (level - 1) // BLOCK
    second = ((level - 1) % BLOCK) >= BLOCK // 2
    if block == 0:
        return 7.4 if second else None
    return target_mean(block) * (1.06 if second else 0.94)


def least_hits_at(level):
    """No level so light that a strong player, whose difficulty a winning run has raised, clears it with one volley.
    In the first block that difficulty is still low (a win adds 1000 from level 6 on), so the floor is set at it."""
    block = (level - 1) // BLOCK
    if block == 0:
        return 5.6 / (1 + 0.1 * max(0, level - 6))
    return 0.5 * target_mean(block)


def most_hits_at(level, lines):
    """No spike: a level far harder than its half block traps the players who meet it on a winning run (the strong
    player most, whose difficulty climbs highest), so from the second block on a level stays within a quarter above the other
    levels of its half block as they stand; a breather stays light."""
    pos = ((level - 1) % BLOCK) + 1
    base = target_mean((level - 1) // BLOCK)
    if pos in BREATHERS:
        return max(0.6 * base, least_hits_at(level))
    if level <= BLOCK:
        return 1.12 * (half_target(level) or base)
    first = level - (pos - 1) + (BLOCK // 2 if pos > BLOCK // 2 else 0)
    others = [l for l in range(first, first + BLOCK // 2) if l != level and ((l - 1) % BLOCK) + 1 not in BREATHERS]
    around = sum(hits(lines[l - 1], l) for l in others) / len(others)
    return min(1.12 * (half_target(level) or base), 1.25 * around)


def even_blocks(lines):
    """Moves the multipliers of each half block from level 9 on (but the kept levels) so its mean hits per ball
    meets its target: a proportional step first, then one unit at a time on the largest multipliers, as small
    integers cannot all take the same share."""
    for first in range(1, len(lines) + 1, BLOCK // 2):
        half = range(first, first + BLOCK // 2)
        target = half_target(first)
        if target is None:
            continue
        levels = [l for l in half if l not in KEPT and l >= 9]

        def mean():
            return sum(hits(lines[l - 1], l) for l in half) / len(half)

        scale = target / mean()
        for l in levels:
            grid, m = parse(lines[l - 1])
            h = max(0.01, hits(lines[l - 1], l))
            lines[l - 1] = unparse(grid, max(1, math.floor(m * max(least_hits_at(l) / h, min(scale, most_hits_at(l, lines) / h)))))
        for step in range(400):
            gap = target - mean()
            if abs(gap) < 0.03:
                break
            movable = [l for l in levels if (hits(lines[l - 1], l) < most_hits_at(l, lines) if gap > 0 else hits(lines[l - 1], l) > 1.1 * least_hits_at(l))]
            order = sorted(movable, key=lambda l: -parse(lines[l - 1])[1])
            if not order:
                break
            l = order[step % len(order)]
            grid, m = parse(lines[l - 1])
            lines[l - 1] = unparse(grid, max(1, m + (1 if gap > 0 else -1)))
    return lines


def keep_rising(lines, margin=0.1):
    """Leaves each level where the careers put it, but lifts a block (all its levels from 9 on, but the kept ones)
    whose mean hits per ball is not above the block before's by a margin, so the curve keeps rising."""
    before = None
    for block in range(len(lines) // BLOCK):
        span = range(block * BLOCK + 1, (block + 1) * BLOCK + 1)
        levels = [l for l in span if l not in KEPT and l >= 9]
        for step in range(400):
            mean = sum(hits(lines[l - 1], l) for l in span) / BLOCK
            if before is None or mean >= before + margin:
                break
            rising = [l for l in levels if hits(lines[l - 1], l) < most_hits_at(l, lines)]
            if not rising:
                break
            l = sorted(rising, key=lambda l: -parse(lines[l - 1])[1])[step % len(rising)]
            grid, m = parse(lines[l - 1])
            lines[l - 1] = unparse(grid, m + 1)
        before = sum(hits(lines[l - 1], l) for l in span) / BLOCK
    return lines


def keep_sawtooth(lines, ratio=1.12):
    """Within each block from the second on, the levels of the last ten (breathers aside) take at least this many
    times the mean hits per ball of the first ten's: the first half is lowered and the second raised alike."""
    for block in range(1, len(lines) // BLOCK):
        def part(second):
            return [l for l in range(block * BLOCK + 1 + (BLOCK // 2 if second else 0), block * BLOCK + 1 + (BLOCK if second else BLOCK // 2))
                    if ((l - 1) % BLOCK) + 1 not in BREATHERS and l not in KEPT]
        first, second = part(False), part(True)

        def mean(levels):
            return sum(hits(lines[l - 1], l) for l in levels) / len(levels)

        for step in range(200):
            if mean(second) >= ratio * mean(first):
                break
            rising = [l for l in second if hits(lines[l - 1], l) < most_hits_at(l, lines)]
            if not rising:
                break
            up = sorted(rising, key=lambda l: -parse(lines[l - 1])[1])[step % len(rising)]
            down = sorted(first, key=lambda l: -parse(lines[l - 1])[1])[step % len(first)]
            for l, d in ((up, 1), (down, -1)):
                grid, m = parse(lines[l - 1])
                lines[l - 1] = unparse(grid, max(1, m + d))
    return lines


def report_rows(path):
    """Per level, from a checker report: {player: (first share, most attempts, stuck)}."""
    text = Path(path).read_text()
    table = text.split("## Careers, level by level")[1].split("\n\n")[0]
    rows = {}
    header = None
    for line in table.splitlines():
        if line.lstrip().startswith("level"):
            header = [h.strip().split(" ")[0] for h in line.split("|")[1:]]
            continue
        m = re.match(r"\s*(\d+)\s", line)
        if not m or header is None:
            continue
        parts = line.split("|")[1:]
        rows[int(m.group(1))] = {}
        for who, part in zip(header, parts):
            f = part.split()
            if f[0] == "-":
                continue
            most = int(f[3].split("/")[1])
            rows[int(m.group(1))][who] = (int(f[1].rstrip("%")) / 100, most, int(f[5]))
    return rows


def target_share(level):
    """The casual first-attempt share a level is tuned to. Over a stretch of levels the adaptive difficulty
    settles where wins (+1000) and losses (twice the level's step down) balance, whatever the levels: the
    share 2s / (1000 + 2s) for a step s. The first half of a block sits a little above it, the second a little
    below, the breathers well above."""
    pos = ((level - 1) % BLOCK) + 1
    if pos in BREATHERS:
        return 0.95
    step = next(s for first, s in ((150, 700), (100, 800), (80, 900), (60, 1000), (40, 1250), (20, 1500), (0, 2000)) if level >= first)
    settled = 2 * step / (1000 + 2 * step)
    return settled + (0.07 if pos <= 10 else -0.05)


def adjust(lines, paths):
    """Several reports (other seed bases) count together: the mean share, the most attempts, every stuck career."""
    reports = [report_rows(p) for p in paths]
    rows = {}
    for level in reports[0]:
        rows[level] = {}
        for who in {w for r in reports for w in r.get(level, {})}:
            seen = [r[level][who] for r in reports if who in r.get(level, {})]
            rows[level][who] = (sum(x[0] for x in seen) / len(seen), max(x[1] for x in seen), sum(x[2] for x in seen))
    for level, got in rows.items():
        if level in KEPT or level < 9:
            continue
        grid, m = parse(lines[level - 1])
        scale = 1.0
        simple_struggles = "simple" in got and (got["simple"][2] or got["simple"][1] > 4)
        if "casual" in got:
            share, most, stuck = got["casual"]
            scale *= math.exp(0.9 * (share - target_share(level)))
            if simple_struggles:
                scale = min(scale, 1.0)
            if stuck or most > 6:
                scale *= 0.8
        if "simple" in got:
            share, most, stuck = got["simple"]
            if share < 0.2:
                scale *= 0.85
            if stuck >= 3:
                scale *= 0.6
            elif stuck or most > 6:
                scale *= 0.7
            elif most > 4:
                scale *= 0.88
        if "strong" in got:
            share, most, stuck = got["strong"]
            if stuck or most > 3:
                scale *= 0.8
        scale = min(1.08, max(0.6 if got.get("simple", (0, 0, 0))[2] >= 3 else 0.75, scale))
        h = max(0.01, hits(lines[level - 1], level))
        scale = max(least_hits_at(level) / h, min(scale, most_hits_at(level, lines) / h))
        lines[level - 1] = unparse(grid, max(1, round(m * scale)))
    return lines


def main(args):
    lines = read()
    if args[0] == "hits":
        for block in range(len(lines) // BLOCK):
            hs = [hits(lines[l - 1], l) for l in range(block * BLOCK + 1, (block + 1) * BLOCK + 1)]
            print(f"{block * BLOCK + 1:3}-{(block + 1) * BLOCK:3} mean {sum(hs) / BLOCK:5.2f}: " + " ".join(f"{h:.1f}" for h in hs))
        return
    if args[0] == "layout":
        for arg in args[1:]:
            # "L" draws the first board that fits, "L:K" looks from the Kth on, for another board than before.
            level, first = (int(x) for x in (arg.split(":") + ["0"])[:2])
            if level in KEPT:
                continue
            others = [stacks(parse(lines[l - 1])[0]) for l in range(1, len(lines) + 1) if l != level]
            old = hits(lines[level - 1], level)
            grid = layout(level, others, first)
            line = unparse(grid, 100)
            m = max(1, round(100 * old / hits(line, level)))
            lines[level - 1] = unparse(grid, m)
    elif args[0] == "adjust":
        lines = adjust(lines, args[1:])
        lines = keep_rising(keep_sawtooth(lines))
    elif args[0] == "curve":
        lines = even_blocks(lines)
    write(lines)


if __name__ == "__main__":
    main(sys.argv[1:])

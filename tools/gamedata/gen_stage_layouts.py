#!/usr/bin/env python3
"""Writes the MapMaker layouts of chapters 2 and 3 (stages 16-45) to assets/Stages/src.

Each stage is a board shape plus the pieces its goals need: boxes, grass starts, ice objects buried in
ice, document makers and documents, off-work blocks with exit spots, yoyos on their tracks. Every column
is one run of cells with a spawn hole on its top cell, so the whole board refills.

    python3 tools/gamedata/gen_stage_layouts.py && dotnet run --project tools/MapMaker -- assets/Stages/src assets/Stages
"""
import os

W, H = 9, 11
ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
OUT = os.path.join(ROOT, "assets", "Stages", "src")

DEFS = [
    "def D block 2",        # document maker
    "def d block 10",       # document
    "def W block 33",       # off-work block
    "def Y block 26",       # yoyo
    "def ~ block 29 DH",    # straight track piece, along a row
    "def + block 37 DH",    # bare track cell along a row (under the yoyo)
    "def G block 45 DH",    # yoyo goal at the end of a row track
    "def A block 6",        # ice object, two by two, anchored top-left
    "def T block 22",       # ice object, two wide and three tall, anchored top-left
]

# Column tops (first row with a cell) of the board shapes.
SHAPES = {
    "full": [0] * 9,
    "crown": [2, 1, 0, 1, 2, 1, 0, 1, 2],
    "bowl": [0, 0, 1, 2, 3, 2, 1, 0, 0],
    "tower": [3, 2, 0, 0, 0, 0, 0, 2, 3],
    "steps": [0, 0, 1, 1, 2, 2, 3, 3, 4],
    "gate": [1, 0, 0, 2, 3, 2, 0, 0, 1],
    "waves": [0, 1, 0, 1, 0, 1, 0, 1, 0],
}


class Board:
    def __init__(self, stage, title, shape):
        self.stage, self.title = stage, title
        self.tops = SHAPES[shape]
        self.layers = {name: [["." for _ in range(W)] for _ in range(H)] for name in
                       ("floor", "track", "blocks", "objects", "covers", "walls", "exits")}
        for x in range(W):
            for y in range(self.tops[x], H):
                self.layers["blocks"][y][x] = "*"
            self.layers["walls"][self.tops[x]][x] = "h"

    def cell(self, x, y):
        return 0 <= x < W and 0 <= y < H and y >= self.tops[x]

    def put(self, layer, x, y, c):
        assert self.cell(x, y), (self.stage, layer, x, y)
        self.layers[layer][y][x] = c

    def get(self, layer, x, y):
        return self.layers[layer][y][x]

    def free_floor(self, x, y):
        return self.cell(x, y) and self.get("floor", x, y) == "." and self.get("track", x, y) == "."

    def text(self):
        lines = [f"// Chapter {2 if self.stage <= 30 else 3}, stage {self.stage}.", f"stage {self.stage}", f"title {self.title}"]
        used = set("".join("".join(r) for l in self.layers.values() for r in l))
        lines += [d for d in DEFS if d.split()[1] in used]
        for name, grid in self.layers.items():
            rows = ["".join(r).rstrip(".") for r in grid]
            if not any(rows):
                continue
            while rows and not rows[-1]:
                rows.pop()
            lines += ["", f"layer {name}"] + [r if r else "." for r in rows]
        return "\n".join(lines) + "\n"


# ---- pieces ----

def boxes(b, count, rows, grades="abc", start_x=0):
    """Boxes over the blocks of the given rows, filled left to right from start_x (wrapping)."""
    placed = 0
    for y in rows:
        for i in range(W):
            x = (start_x + i) % W
            if placed >= count:
                return placed
            if b.cell(x, y) and b.get("covers", x, y) == "." and b.get("blocks", x, y) == "*" and b.get("track", x, y) == ".":
                b.put("covers", x, y, grades[placed % len(grades)])
                placed += 1
    return placed


def chains(b, cells, c="k"):
    for x, y in cells:
        if b.cell(x, y) and b.get("covers", x, y) == "." and b.get("blocks", x, y) == "*":
            b.put("covers", x, y, c)


def ice(b, cells, c="1"):
    for x, y in cells:
        if b.free_floor(x, y) and b.get("blocks", x, y) == "*":
            b.put("floor", x, y, c)


def grass(b, cells):
    for x, y in cells:
        if b.free_floor(x, y):
            b.put("floor", x, y, "g")


def ice_objects(b, anchors, tall=False, layers="12"):
    for i, (x, y) in enumerate(anchors):
        h = 3 if tall else 2
        b.put("objects", x, y, "T" if tall else "A")
        for dx in range(2):
            for dy in range(h):
                b.put("floor", x + dx, y + dy, layers[(i + dx + dy) % len(layers)])


def docs(b, makers=(), documents=()):
    for x, y in makers:
        b.put("blocks", x, y, "D")
    for x, y in documents:
        b.put("blocks", x, y, "d")


def off_work(b, blocks, exits):
    for x, y in blocks:
        b.put("blocks", x, y, "W")
    for x in exits:
        b.put("exits", x, H - 1, "e")


def yoyo_row(b, y, x_from, x_to):
    """A yoyo on (x_from, y) walking along row y to its goal on (x_to, y)."""
    step = 1 if x_to > x_from else -1
    b.put("track", x_from, y, "+")
    b.put("blocks", x_from, y, "Y")
    for x in range(x_from + step, x_to, step):
        b.put("track", x, y, "~")
    b.put("track", x_to, y, "G")
    b.put("blocks", x_to, y, ".")


# ---- the stages ----

def stages():
    s = {}

    b = Board(16, "Reedwater Landing", "crown")
    ice(b, [(1, 9), (7, 9), (4, 10)])
    s[16] = b

    b = Board(17, "Crate Hollow", "full")
    boxes(b, 14, [10, 9], grades="a")
    s[17] = b

    b = Board(18, "First Meadow", "bowl")
    grass(b, [(4, 10), (0, 5)])
    s[18] = b

    b = Board(19, "Lantern Yard", "gate")
    boxes(b, 12, [10, 9], grades="ab")
    s[19] = b

    b = Board(20, "Green Drift", "waves")
    grass(b, [(0, 10), (8, 10), (4, 6)])
    chains(b, [(2, 8), (6, 8)])
    s[20] = b

    b = Board(21, "Frozen Burrow", "full")
    ice_objects(b, [(0, 8), (2, 8), (5, 8), (7, 8)], layers="1")
    s[21] = b

    b = Board(22, "Paper Mill", "crown")
    docs(b, makers=[(4, 6)], documents=[(1, 4), (7, 4), (3, 9), (5, 9)])
    s[22] = b

    b = Board(23, "Twin Ponds", "bowl")
    ice(b, [(0, 9), (1, 9), (7, 9), (8, 9)], "2")
    chains(b, [(3, 10), (5, 10)])
    s[23] = b

    b = Board(24, "Crate Meadow", "full")
    boxes(b, 20, [10, 9, 8], grades="ab")
    grass(b, [(4, 3), (0, 0), (8, 0)])
    s[24] = b

    b = Board(25, "Quitting Time", "crown")
    off_work(b, [(2, 1), (6, 1), (4, 2)], exits=range(9))
    s[25] = b

    b = Board(26, "Spool Street", "full")
    yoyo_row(b, 10, 0, 3)
    yoyo_row(b, 10, 8, 5)
    yoyo_row(b, 8, 1, 7)
    s[26] = b

    b = Board(27, "Warehouse Row", "steps")
    boxes(b, 26, [10, 9, 8, 7], grades="abc")
    s[27] = b

    b = Board(28, "Glacier Steps", "full")
    ice_objects(b, [(0, 7), (3, 8), (7, 7)], tall=True, layers="12")
    ice_objects(b, [(0, 4), (4, 4), (7, 4)], layers="1")
    s[28] = b

    b = Board(29, "Ledger Hall", "gate")
    docs(b, makers=[(2, 5), (6, 5)], documents=[(4, 4), (0, 8), (8, 8)])
    boxes(b, 12, [10, 9], grades="a")
    s[29] = b

    b = Board(30, "Spool Meadow", "full")
    yoyo_row(b, 10, 0, 4)
    yoyo_row(b, 10, 8, 5)
    grass(b, [(4, 2), (0, 5), (8, 5)])
    s[30] = b

    b = Board(31, "Harbour Lights", "tower")
    ice(b, [(2, 9), (3, 9), (5, 9), (6, 9)], "2")
    chains(b, [(4, 10), (4, 9)], "l")
    s[31] = b

    b = Board(32, "Sleeping Caves", "full")
    ice_objects(b, [(0, 8), (3, 8), (6, 8), (1, 5), (5, 5)], layers="12")
    s[32] = b

    b = Board(33, "Stack Yard", "crown")
    boxes(b, 22, [10, 9, 8], grades="bc")
    s[33] = b

    b = Board(34, "Clover Rise", "waves")
    grass(b, [(4, 10), (0, 3), (8, 3)])
    boxes(b, 4, [10], grades="a", start_x=0)
    s[34] = b

    b = Board(35, "Evening Shift", "full")
    off_work(b, [(1, 1), (4, 0), (7, 1), (4, 3)], exits=[0, 1, 2, 3, 4, 5, 6, 7, 8])
    chains(b, [(2, 6), (6, 6)])
    s[35] = b

    b = Board(36, "Frost Depot", "full")
    ice_objects(b, [(0, 7), (2, 7), (5, 7), (7, 7)], layers="12")
    ice_objects(b, [(3, 4), (0, 3)], layers="1")
    boxes(b, 14, [10, 9], grades="ab")
    s[36] = b

    b = Board(37, "Spindle Bridge", "full")
    yoyo_row(b, 10, 0, 3)
    yoyo_row(b, 10, 8, 5)
    yoyo_row(b, 7, 0, 8)
    ice(b, [(4, 10), (4, 9)], "2")
    s[37] = b

    b = Board(38, "Archive Stairs", "steps")
    docs(b, makers=[(1, 6), (6, 7)], documents=[(3, 5), (0, 9), (4, 9), (8, 9)])
    chains(b, [(2, 10), (5, 10)])
    s[38] = b

    b = Board(39, "Crate Fortress", "full")
    boxes(b, 30, [10, 9, 8, 7], grades="abc")
    s[39] = b

    b = Board(40, "Deep Freeze", "full")
    ice_objects(b, [(0, 9), (2, 9), (5, 9), (7, 9), (0, 6), (2, 6), (5, 6), (7, 6)], layers="12")
    s[40] = b

    b = Board(41, "Overgrown Docks", "full")
    boxes(b, 12, [10, 9], grades="ab", start_x=1)
    grass(b, [(0, 0), (4, 0), (8, 0), (4, 5)])
    s[41] = b

    b = Board(42, "Night Shift", "gate")
    off_work(b, [(1, 1), (7, 1), (4, 4), (2, 3), (6, 3)], exits=range(9))
    ice(b, [(0, 9), (8, 9)], "2")
    s[42] = b

    b = Board(43, "Spool Works", "full")
    yoyo_row(b, 10, 0, 4)
    yoyo_row(b, 10, 8, 5)
    yoyo_row(b, 7, 8, 0)
    chains(b, [(4, 9), (3, 9), (5, 9)])
    s[43] = b

    b = Board(44, "Frozen Library", "full")
    ice_objects(b, [(0, 8), (7, 8), (2, 5), (5, 5)], layers="12")
    docs(b, makers=[(4, 8), (4, 2)], documents=[(1, 2), (7, 2), (3, 10), (5, 10)])
    s[44] = b

    b = Board(45, "Moorland Crown", "full")
    boxes(b, 26, [10, 9, 8], grades="bc")
    grass(b, [(0, 0), (8, 0), (4, 0), (4, 4)])
    s[45] = b
    return s


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for n, b in sorted(stages().items()):
        with open(os.path.join(OUT, f"map_{n:04d}.txt"), "w") as f:
            f.write(b.text())
    print(f"{len(stages())} layouts written to {os.path.normpath(OUT)}")

#!/usr/bin/env python3
"""Writes the MapMaker layouts of chapters 2 to 33 (stages 16-500) and of the event games' stages
(event_stages.py) to assets/Stages/src.

Each stage is a board shape plus the pieces its goals need: boxes, grass starts, ice objects buried in
ice, document makers and documents, off-work blocks with exit spots, yoyos on their tracks, and the pieces
that only stand in the way: ice, chains, walls between cells, belts, cells that start empty, and wind that
blows a column's blocks upwards. Every run of cells down a column has a spawn hole on its top cell (a wind
column has its hole at its foot), so the whole board refills. Chapters 4
to 33 are made from the recipes of stage_plan.py.

    python3 tools/gamedata/gen_stage_layouts.py && dotnet run --project tools/MapMaker -- assets/Stages/src assets/Stages
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import stage_plan  # noqa: E402
import texts_chapters_late  # noqa: E402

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
    "def } block 4",        # belt moving right
    "def { block 4 H",      # belt moving left
    "def U wall2 14 V",     # spawn hole at the foot of a wind column, pushing blocks up
]

RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE = range(6)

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
        if shape in SHAPES:
            mask = ["".join("#" if y >= SHAPES[shape][x] else "." for x in range(W)) for y in range(H)]
        elif shape == "full9":
            mask = ["#" * W] * H
        else:
            mask = stage_plan.SHAPES[shape]
        self.mask = [row.ljust(W, ".") for row in mask]
        self.layers = {name: [["." for _ in range(W)] for _ in range(H)] for name in
                       ("floor", "track", "blocks", "objects", "covers", "flows", "walls", "edges", "exits")}
        for x in range(W):
            for y in range(H):
                if self.cell(x, y):
                    self.layers["blocks"][y][x] = "*"
                    if not self.cell(x, y - 1):
                        self.layers["walls"][y][x] = "h"

    def cell(self, x, y):
        return 0 <= x < W and 0 <= y < H and self.mask[y][x] == "#"

    def cells(self):
        return [(x, y) for y in range(H) for x in range(W) if self.cell(x, y)]

    def bottom(self, x):
        """Lowest cell of column x, or None."""
        ys = [y for y in range(H) if self.cell(x, y)]
        return ys[-1] if ys else None

    def put(self, layer, x, y, c):
        assert self.cell(x, y), (self.stage, layer, x, y)
        self.layers[layer][y][x] = c

    def get(self, layer, x, y):
        return self.layers[layer][y][x]

    def free_floor(self, x, y):
        return self.cell(x, y) and self.get("floor", x, y) == "." and self.get("track", x, y) == "."

    def text(self):
        chapter = 2 if self.stage <= 30 else 3 if self.stage <= 45 else stage_plan.chapter_of(self.stage)[0]
        lines = [f"// Chapter {chapter}, stage {self.stage}.", f"stage {self.stage}", f"title {self.title}"]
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
        if b.bottom(x) is not None:
            b.put("exits", x, b.bottom(x), "e")


def yoyo_row(b, y, x_from, x_to):
    """A yoyo on (x_from, y) walking along row y to its goal on (x_to, y)."""
    step = 1 if x_to > x_from else -1
    for x in (x_from, x_to):  # the yoyo and its goal stand on bare cells
        b.layers["floor"][y][x] = "."
        b.layers["covers"][y][x] = "."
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


# ---- chapters 4 to 33, from the recipes ----

NAMES = {
    4: (["Bramble", "Thorn", "Hedge", "Briar", "Nettle"], ["Gate", "Walk", "Corner", "Tangle", "Lane", "Hollow"]),
    5: (["Mill", "Wheel", "Cog", "Sluice", "Grain"], ["Race", "Yard", "Loft", "Floor", "Works", "Run"]),
    6: (["Post", "Letter", "Parcel", "Stamp", "Ink"], ["Office", "Desk", "Sack", "Road", "Drawer", "Room"]),
    7: (["Crystal", "Icicle", "Rime", "Glitter", "Hoar"], ["Grotto", "Hall", "Vault", "Cave", "Pool", "Well"]),
    8: (["Gale", "Breeze", "Gust", "Squall", "Zephyr"], ["Heights", "Ridge", "Cliff", "Top", "Crag", "Point"]),
    9: (["Toy", "Ribbon", "Button", "Kite", "Spinner"], ["Fair", "Stall", "Tent", "Parade", "Square", "Ring"]),
    10: (["Lamp", "Harbour", "Rope", "Anchor", "Tide"], ["Quay", "Steps", "Shed", "Wharf", "Dock", "Jetty"]),
    11: (["Moss", "Fern", "Lichen", "Willow", "Reed"], ["Glade", "Bog", "Dell", "Marsh", "Mere", "Fen"]),
    12: (["Iron", "Copper", "Bolt", "Rivet", "Anvil"], ["Forge", "Bridge", "Yard", "Foundry", "Span", "Works"]),
    13: (["Star", "Moon", "Comet", "Dusk", "Lantern"], ["Tower", "Stair", "Dome", "Gallery", "Terrace", "Spire"]),
    14: (["Heather", "Clover", "Meadow", "Bluebell", "Sorrel"], ["Crown", "Field", "Brow", "Rise", "Green", "Down"]),
}
NAMES.update(texts_chapters_late.STAGE_WORDS_LATE)


def title_of(stage, chapter):
    first, second = NAMES[chapter]
    i = stage - stage_plan.chapter_of(stage)[1]
    return f"{first[i % len(first)]} {second[(i * 2 + i // len(first)) % len(second)]}"


def random_cells(b, rng, count, rows=None, free=lambda x, y: True):
    cand = [(x, y) for (x, y) in b.cells() if (rows is None or y in rows) and free(x, y)]
    rng.shuffle(cand)
    return cand[:count]


def plain(b, x, y):
    """A random block with nothing on it, out of the wind (covers and goal pieces stay out of wind columns:
    nothing could refill the cells past them)."""
    return (b.get("blocks", x, y) == "*" and b.get("covers", x, y) == "." and b.get("track", x, y) == "."
            and b.get("flows", x, y) == ".")


def windy(b, x):
    return any(b.cell(x, y) and b.get("flows", x, y) != "." for y in range(H))


def bare(b, x, y):
    """A plain cell with nothing under it either: goal pieces stand there (hits go to them, not to ice)."""
    return plain(b, x, y) and b.get("floor", x, y) == "."


def full_rows(b):
    return [y for y in range(H) if all(b.cell(x, y) for x in range(W))]


def column_run(b, x):
    """(top, bottom) of column x when its cells make one unbroken run, else None."""
    ys = [y for y in range(H) if b.cell(x, y)]
    return (ys[0], ys[-1]) if ys and ys[-1] - ys[0] + 1 == len(ys) else None


def add_feature(b, rec, name, goals):
    rng, hard = rec.rng, rec.difficulty
    lower = list(range(H // 2, H))
    if name == "boxes":
        cells = random_cells(b, rng, 10 + 4 * hard + rng.randrange(6), rows=lower, free=lambda x, y: plain(b, x, y))
        for i, (x, y) in enumerate(cells):
            b.put("covers", x, y, "abc"[(i + hard) % (2 + (hard > 0))])
        goals["req_box"] = goals.get("req_box", 0) + len(cells)
    elif name in ("chains", "chains2"):
        n = 8 + rng.randrange(6) + 3 * hard
        for x, y in random_cells(b, rng, n, free=lambda x, y: plain(b, x, y)):
            b.put("covers", x, y, "l" if name == "chains2" and rng.random() < 0.6 else "k")
    elif name == "ice":
        for x, y in random_cells(b, rng, 8 + rng.randrange(8), free=lambda x, y: b.free_floor(x, y) and plain(b, x, y)):
            b.put("floor", x, y, "12"[rng.randrange(2)])
    elif name == "wind":
        # wind up a column: its blocks rise, fed by a spawn hole at its foot instead of its top
        columns = [x for x in range(W) if column_run(b, x) and column_run(b, x)[1] - column_run(b, x)[0] >= 5
                   and all(b.get("track", x, y) == "." and b.get("exits", x, y) == "." and b.get("covers", x, y) == "."
                           for y in range(H))]
        for x in rng.sample(columns, min(len(columns), 1 + (hard > 0) + rng.randrange(2))):
            top, bottom = column_run(b, x)
            for y in range(top, bottom + 1):
                b.put("flows", x, y, "^")
            b.put("walls", x, top, ".")
            b.put("walls", x, bottom, "U")
    elif name == "walls":
        # walls between neighbours of a row: they stop swaps across them but never the fall
        for x, y in random_cells(b, rng, 7 + rng.randrange(5), free=lambda x, y: b.cell(x + 1, y)):
            b.put("edges", x, y, "]")
    elif name == "belts":
        rows = [y for y in full_rows(b) if 3 <= y <= 9 and not any(b.get("flows", x, y) != "." for x in range(W))]
        rows = rows or [y for y in full_rows(b) if not any(b.get("flows", x, y) != "." for x in range(W))]
        for n, y in enumerate(rng.sample(rows, min(len(rows), 1 + hard))):
            for x in range(W):
                if b.free_floor(x, y):
                    b.put("track", x, y, "}" if n % 2 == 0 else "{")
    elif name in ("makers", "documents"):
        makers = 0
        if name == "makers":
            for x, y in random_cells(b, rng, 1 + (hard > 0), rows=range(3, 8), free=lambda x, y: bare(b, x, y)):
                b.put("blocks", x, y, "D")
                makers += 1
        docs = random_cells(b, rng, 3 + rng.randrange(3), free=lambda x, y: bare(b, x, y))
        for x, y in docs:
            b.put("blocks", x, y, "d")
        goals["req_paper"] = goals.get("req_paper", 0) + len(docs) + 3 * makers
    elif name == "iceobjects":
        placed = 0
        tries = 0
        want = 2 + rng.randrange(2) + hard
        while placed < want and tries < 60:
            tries += 1
            tall = rng.random() < 0.4
            x, y = rng.randrange(W - 1), rng.randrange(4, H - (3 if tall else 2) + 1)
            area = [(x + dx, y + dy) for dx in range(2) for dy in range(3 if tall else 2)]
            if all(b.cell(cx, cy) and b.free_floor(cx, cy) and plain(b, cx, cy) and b.get("objects", cx, cy) == "." for cx, cy in area):
                ice_objects(b, [(x, y)], tall=tall, layers="12" if hard else "1")
                placed += 1
        goals["req_buried_char"] = goals.get("req_buried_char", 0) + placed
    elif name == "yoyos":
        rows = [y for y in full_rows(b) if y >= 5 and all(b.free_floor(x, y) and plain(b, x, y) and b.get("objects", x, y) == "." for x in range(W))]
        made = 0
        for y in rng.sample(rows, min(len(rows), 1 + (hard > 0))):
            if made == 0:
                yoyo_row(b, y, 0, 3 + rng.randrange(2))
                yoyo_row(b, y, 8, 5 + rng.randrange(1))
                made += 2
            else:
                yoyo_row(b, y, 8, 1)
                made += 1
        goals["req_yoyo"] = goals.get("req_yoyo", 0) + made
    elif name == "offwork":
        # workers start at the top of a column that runs unbroken down to its exit
        tops = [(x, min(y for y in range(H) if b.cell(x, y))) for x in range(W) if b.bottom(x) is not None and not windy(b, x)]
        tops = [(x, t) for x, t in tops if all(b.cell(x, y) for y in range(t, b.bottom(x) + 1))]
        rng.shuffle(tops)
        blocks = [(x, y + 1) for x, y in tops[: 3 + rng.randrange(2) + hard] if b.cell(x, y + 1) and bare(b, x, y + 1)]
        off_work(b, blocks, exits=[x for x in range(W) if b.bottom(x) is not None and not windy(b, x)])
        goals["req_off_work"] = goals.get("req_off_work", 0) + len(blocks)
    elif name == "empty":
        for x, y in random_cells(b, rng, 6 + rng.randrange(5), rows=range(1, 6), free=lambda x, y: plain(b, x, y)):
            b.put("blocks", x, y, "o")
    elif name == "grass":
        starts = random_cells(b, rng, 2 + rng.randrange(3), free=lambda x, y: b.free_floor(x, y))
        grass(b, starts)
        goals["req_turf"] = goals.get("req_turf", 0) + int(len(b.cells()) * (0.3 + 0.1 * hard))
    elif name in ("mixed", "everything"):
        pool = ["boxes", "chains", "ice", "documents"] if name == "mixed" else ["walls", "empty", "chains2", "makers"]
        for other in rng.sample(pool, 2):
            add_feature(b, rec, other, goals)


OLD_TITLES = {}


def planned_stage(rec):
    title = OLD_TITLES.get(rec.stage) or title_of(rec.stage, rec.chapter)
    b = Board(rec.stage, title, rec.shape())
    goals = {}
    for f in rec.features():
        add_feature(b, rec, f, goals)
    goals = {k: v for k, v in goals.items() if v > 0}  # a piece that found no room asks for nothing
    colours = [RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE][: rec.colours]
    if rec.colours == 5:
        colours = [c for c in [RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE] if c != (rec.stage % 6)]
    if not goals or rec.rng.random() < 0.35:
        for c in rec.rng.sample(colours, 1 + (rec.rng.random() < 0.4)):
            goals[c] = 14 + rec.rng.randrange(12) + 4 * rec.difficulty
    # The later chapters ask for colours besides their pieces, and for more of them: a longer stage tells a
    # plan from luck, so its difficulty holds for every player and not only on the seeds it was measured on.
    # So do the stages that measured on the edge of every band (stage_plan.LONGER), and those reshaped for it.
    longer = rec.reshape.get("longer", 0)
    for _ in range((rec.chapter >= stage_plan.LATE_CHAPTER) + (rec.stage in stage_plan.LONGER) + max(0, longer)):
        for c in [g for g in goals if isinstance(g, int)]:
            goals[c] = goals[c] * 3 // 2
        if not any(isinstance(g, int) for g in goals):
            goals[rec.rng.choice(colours)] = 18 + rec.rng.randrange(12) + 5 * rec.difficulty
    # A stage the careless player won nearly as often as the strong one asks for more: larger colour goals
    # and more boxes, where planning (and the bombs it makes) tells.
    for _ in range(stage_plan.BOOST.get(rec.stage, 0)):
        for c in [g for g in goals if isinstance(g, int)]:
            goals[c] = goals[c] * 3 // 2
        add_feature(b, rec, "boxes", goals)
    for _ in range(stage_plan.GOAL_BOOST.get(rec.stage, 0)):
        for c in [g for g in goals if isinstance(g, int)]:
            goals[c] = goals[c] * 3 // 2
    for _ in range(rec.reshape.get("boxes", 0)):
        add_feature(b, rec, "boxes", goals)
    # A stage the strong player seldom won asks for less: smaller colour goals and fewer boxes to break.
    for _ in range(stage_plan.EASE.get(rec.stage, 0) + max(0, -longer)):
        for c in [g for g in goals if isinstance(g, int)]:
            goals[c] = max(6, goals[c] * 2 // 3)
        if "req_box" in goals:
            goals["req_box"] = max(1, goals["req_box"] * 2 // 3)
        if rec.chapter >= stage_plan.LATE_CHAPTER:
            for k in ("req_paper", "req_off_work"):
                if k in goals:
                    goals[k] = max(1, goals[k] * 2 // 3)
    if "req_turf" in goals:
        plantable = sum(1 for x, y in b.cells() if b.free_floor(x, y) and b.get("covers", x, y) == "." and b.get("blocks", x, y) not in "YG")
        goals["req_turf"] = min(goals["req_turf"], plantable - 4)
    return b, goals, colours


def lesson_fixtures(stage, b):
    """The cells the lessons point at."""
    def colours(cells):
        for (x, y), c in cells.items():
            b.put("blocks", x, y, c)
    if stage == 76:
        for x in (3, 7):
            b.put("covers", x, 7, "k")
    elif stage == 96:
        grass(b, [(x, y) for x in (2, 3, 5, 6) for y in range(4, 8)])
    elif stage == 131:
        yoyo_row(b, 8, 2, 8)
    elif stage == 166:
        # (Y and G stand for the yoyo and its goal in these layouts, so the lessons use other colours.)
        colours({(5, 3): "R", (5, 5): "R", (6, 4): "R", (5, 4): "B", (4, 4): "P", (7, 4): "O",
                 (5, 2): "O", (5, 6): "P", (4, 5): "B", (6, 5): "O", (4, 3): "B", (6, 3): "P"})
        b.put("covers", 5, 5, "k")
        ice_objects(b, [(6, 7)], layers="1")
    elif stage == 201:
        colours({(3, 6): "R", (4, 6): "R", (6, 6): "R", (5, 5): "R", (5, 6): "B", (2, 6): "P", (7, 6): "O",
                 (5, 4): "B", (4, 5): "P", (6, 5): "B", (5, 7): "O", (4, 7): "B", (6, 7): "P", (3, 5): "O", (3, 7): "P"})
        b.put("floor", 5, 6, "1")


def planned_stages():
    OLD_TITLES.update({n: b.title for n, b in stages().items()})
    out = {}
    for n, rec in stage_plan.recipes().items():
        b, goals, colours = planned_stage(rec)
        if n in stage_plan.LESSONS:
            lesson_fixtures(n, b)
            if n == 96:
                goals["req_turf"] = max(goals.get("req_turf", 0), 30)
            if n == 166:
                goals["req_buried_char"] = goals.get("req_buried_char", 0) + 1
        out[n] = (b, goals, colours, rec)
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    # The lesson stages of chapters 2 and 3 (stage_plan.KEPT) keep the layouts their lessons were fitted to
    # by hand; the generator writes every other stage of chapters 2 to 33.
    boards = {n: v[0] for n, v in planned_stages().items()}
    import event_stages  # the event games' stages, built of the same pieces
    boards.update({n: v[0] for n, v in event_stages.event_stages().items()})
    for n, b in sorted(boards.items()):
        with open(os.path.join(OUT, f"map_{n:04d}.txt"), "w") as f:
            f.write(b.text())
    print(f"{len(boards)} layouts written to {os.path.normpath(OUT)}")

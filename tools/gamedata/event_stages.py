"""The stages of the ten event games (map_1001 and up): which numbers exist, which event game and step each
belongs to, and the recipe of each board. The boards are made with the campaign's pieces (gen_stage_layouts.py);
gen_content.py writes their records and the event games' step lists from here.

An event game has five steps; each step lists a few stages and one of them is drawn when the step is played.
The stage numbers are taken in order and dealt out in runs, so a step's stages lie side by side: event game 1
has the first five runs, event game 2 the next five, and so on. Each event game has a piece of its own (the
one its boards are built around) and mixes in the pieces of the games before it; later steps mix more and are
harder. Move limits are measured by tools/StageStats into event_moves.json.
"""
import json
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
import gen_stage_layouts as layouts  # noqa: E402
from gen_stage_layouts import Board, add_feature  # noqa: E402

RANGES = [(1001, 1007), (1010, 1010), (1031, 1031), (1037, 1037), (1071, 1071), (1075, 1076), (1078, 1078),
          (1080, 1081), (1111, 1120), (1818, 1829), (2002, 2005), (2007, 2011), (2015, 2015), (2017, 2017),
          (2019, 2023), (2025, 2025), (2027, 2027), (2030, 2031), (2033, 2034), (2037, 2038), (2045, 2048),
          (2050, 2050), (2052, 2052), (2056, 2056), (2059, 2071), (2073, 2100), (3001, 3015), (5261, 5278),
          (5280, 5284), (5288, 5290), (5296, 5310), (90001, 90041)]
NUMBERS = [n for first, last in RANGES for n in range(first, last + 1)]
assert len(NUMBERS) == 207 and NUMBERS == sorted(set(NUMBERS))

GAMES, STEPS = 10, 5

# Each event game's own piece, the pieces it mixes in, and the words its stage titles are made of.
THEMES = {
    1: ("boxes", ["documents", "walls", "empty"], ["Parcel", "Crate", "Hamper", "Bundle"], ["Fair", "Stall", "Market"]),
    2: ("ice", ["boxes", "offwork", "walls"], ["Frost", "Sleet", "Rime", "Thaw"], ["Pond", "Rink", "Shelf"]),
    3: ("belts", ["boxes", "ice", "makers"], ["Cart", "Pulley", "Wagon", "Trolley"], ["Line", "Track", "Depot"]),
    4: ("chains", ["documents", "belts", "boxes"], ["Padlock", "Link", "Shackle", "Bolt"], ["Gate", "Vault", "Keep"]),
    5: ("grass", ["ice", "chains", "belts"], ["Clover", "Sorrel", "Thistle", "Daisy"], ["Patch", "Verge", "Lawn"]),
    6: ("wind", ["boxes", "grass", "chains2", "walls"], ["Kite", "Vane", "Gust", "Draught"], ["Hill", "Tor", "Knoll"]),
    7: ("yoyos", ["chains", "walls", "grass"], ["Spool", "Bobbin", "Reel", "Spindle"], ["Show", "Parade", "Circus"]),
    8: ("iceobjects", ["yoyos", "boxes", "chains2"], ["Glacier", "Floe", "Berg", "Cairn"], ["Cave", "Hollow", "Cleft"]),
    9: ("mixed", ["belts", "iceobjects", "makers", "walls"], ["Lantern", "Beacon", "Candle", "Torch"], ["Night", "Vigil", "Watch"]),
    10: ("everything", ["yoyos", "offwork", "chains", "boxes", "grass", "iceobjects"], ["Moonlit", "Starry", "Golden", "Silver"],
         ["Gala", "Feast", "Revel"]),
}

# Difficulty by step: the first two steps are ordinary, the next two hard, the last very hard.
STEP_DIFFICULTY = {1: 0, 2: 0, 3: 1, 4: 1, 5: 2}
# Stages that measured too easy for the careless player (or too close to the strong one): their goals are raised
# once (larger colour goals, and boxes over the lower rows, where planning and the bombs it makes tell).
BOOST = {s: 1 for s in (
    1006, 1115, 1116, 1118, 1828, 2005, 2007, 2008, 2009, 2011, 2015, 2017, 2020, 2021, 2023, 2025, 2030, 2045,
    2047, 2048, 2050, 2059, 2061, 2062, 2066, 2067, 2070, 2071, 2073, 2076, 2078, 2079, 2080, 2081, 2087, 2089,
    2094, 2095, 2096, 2097, 3002, 3003, 3008, 3009, 3010, 3015, 5265, 5267, 5270, 5283, 5296, 90001, 90006,
    90008, 90012, 90016, 90018, 90019, 90022, 90023, 90027, 90029, 90033,
)}
# Stages that the strong player seldom won even with many moves: their goals are lowered once.
EASE = {s: 1 for s in (2002, 2022, 2063, 90038)}

# Moves of a stage that has not been measured yet.
DEFAULT_MOVES = 30

_MOVES_FILE = os.path.join(os.path.dirname(__file__), "event_moves.json")


def measured_moves():
    if not os.path.exists(_MOVES_FILE):
        return {}
    with open(_MOVES_FILE) as fh:
        return {int(k): v for k, v in json.load(fh).items()}


def step_lists():
    """{(game, step): [stage numbers]}: the numbers in order, dealt out in fifty runs of four or five."""
    runs = GAMES * STEPS
    out = {}
    for i in range(runs):
        game, step = i // STEPS + 1, i % STEPS + 1
        out[(game, step)] = NUMBERS[i * len(NUMBERS) // runs:(i + 1) * len(NUMBERS) // runs]
    return out


PLACE = {n: gs for gs, numbers in step_lists().items() for n in numbers}


class EventRecipe:
    """What add_feature needs of a recipe, for one event stage."""

    def __init__(self, stage):
        self.stage = stage
        self.game, self.step = PLACE[stage]
        self.new, self.old, self.first_words, self.second_words = THEMES[self.game]
        self.rng = random.Random(stage * 104729)
        self.difficulty = STEP_DIFFICULTY[self.step]
        self.index = step_lists()[(self.game, self.step)].index(stage)
        self.colours = 6 if (self.index + self.step) % 3 == 0 else 5
        self.tutorial = ""

    def features(self):
        if self.step == 1:
            return [self.new]
        if self.step == 2:
            return [self.new, self.old[self.index % len(self.old)]]
        return [self.new] + self.rng.sample(self.old, min(len(self.old), 1 + (self.step == 5)))

    def shape(self):
        return layouts.stage_plan.SHAPE_ORDER[(self.stage * 5 + self.game) % len(layouts.stage_plan.SHAPE_ORDER)]

    def title(self):
        first = self.first_words[(self.step + self.index) % len(self.first_words)]
        second = self.second_words[(self.step * 2 + self.index) % len(self.second_words)]
        return f"{first} {second}"


class EventBoard(Board):
    def text(self):
        lines = super().text().split("\n")
        game, step = PLACE[self.stage]
        lines[0] = f"// Event game {game}, step {step}, stage {self.stage}."
        return "\n".join(lines)


def event_stage(rec):
    """(board, goals, colours) of one event stage."""
    b = EventBoard(rec.stage, rec.title(), rec.shape())
    goals = {}
    for f in rec.features():
        add_feature(b, rec, f, goals)
    colours = list(range(6))
    if rec.colours == 5:
        colours.remove(rec.stage % 6)
    # A board whose pieces ask for nothing (ice, walls, wind) gets colour goals, and now and then one that does.
    if not goals or rec.rng.random() < 0.3:
        for c in rec.rng.sample(colours, 1 + (rec.step >= 3)):
            goals[c] = 16 + rec.rng.randrange(10) + 4 * rec.difficulty
    for _ in range(BOOST.get(rec.stage, 0)):
        for c in [g for g in goals if isinstance(g, int)]:
            goals[c] = goals[c] * 3 // 2
        add_feature(b, rec, "boxes", goals)
    for _ in range(EASE.get(rec.stage, 0)):
        for g in goals:
            goals[g] = max(1, goals[g] * 2 // 3) if g in ("req_box", "req_turf") or isinstance(g, int) else goals[g]
    if "req_turf" in goals:
        plantable = sum(1 for x, y in b.cells() if b.free_floor(x, y) and b.get("covers", x, y) == "." and b.get("blocks", x, y) not in "YG")
        goals["req_turf"] = min(goals["req_turf"], plantable - 4)
    return b, goals, colours


def event_stages():
    """{stage: (board, goals, colours, recipe)} for every event stage."""
    out = {}
    for n in NUMBERS:
        rec = EventRecipe(n)
        b, goals, colours = event_stage(rec)
        out[n] = (b, goals, colours, rec)
    return out


def stage_entries():
    """{stage: (goals, moves, colours, difficulty)} in the form gen_content.py's stage table takes."""
    moves = measured_moves()
    return {n: (goals, moves.get(n, DEFAULT_MOVES), colours, rec.difficulty) for n, (_, goals, colours, rec) in event_stages().items()}

"""Recipes of the stages of chapters 2 to 14 (16-210, but for the lesson stages of chapters 2 and 3): a board shape, the pieces on it, the goals they make,
the colours in play and the difficulty. gen_stage_layouts.py writes the layouts from them and gen_content.py
the stage records; the move limits come from tools/gamedata/stage_moves.json, measured by tools/StageStats.

Every recipe is made from the stage number alone, so the same data comes out on every run; a designer who
wants a stage otherwise edits its recipe here (or its layout, and then keeps it out of the generator).
"""
import random

W, H = 9, 11
RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE = range(6)

# Board shapes: '#' a cell, '.' none. Each column's runs of cells get a spawn hole on their top cell.
SHAPES = {
    "diamond": ["...###...", "..#####..", ".#######.", "#########", "#########", "#########",
                "#########", "#########", ".#######.", "..#####..", "...###..."],
    "arch": ["#########", "#########", "#########", "#########", "###...###", "###...###",
             "###...###", "#########", "#########", "#########", "#########"],
    "pillars": ["#########", "#########", "#########", "##.###.##", "##.###.##", "#########",
                "#########", "##.###.##", "##.###.##", "#########", "#########"],
    "cup": ["##.....##", "##.....##", "###...###", "#########", "#########", "#########",
            "#########", "#########", "#########", ".#######.", "..#####.."],
    "twin": ["####.####", "####.####", "####.####", "####.####", "#########", "#########",
             "#########", "#########", "#########", "#########", "#########"],
    "ring": [".........", "#########", "#########", "##.....##", "##.....##", "##.....##",
             "#########", "#########", "#########", "#########", "........."],
    "terrace": ["###......", "#####....", "#######..", "#########", "#########", "#########",
                "#########", "#########", "#########", "#########", "#########"],
    "hourglass": ["#########", "#########", ".#######.", "..#####..", "...###...", "..#####..",
                  ".#######.", "#########", "#########", "#########", "#########"],
    "comb": ["#.#.#.#.#", "#.#.#.#.#", "#########", "#########", "#########", "#########",
             "#########", "#########", "#########", "#########", "#########"],
    "castle": ["#.#...#.#", "###...###", "###...###", "#########", "#########", "#########",
               "#########", "#########", "#########", "#########", "#########"],
    "wide": [".........", ".........", "#########", "#########", "#########", "#########",
             "#########", "#########", "#########", "#########", "#########"],
    "lantern": ["...###...", "...###...", "#########", "#########", "#########", ".#######.",
                "#########", "#########", "#########", "...###...", "...###..."],
    "crossroads": ["###...###", "###...###", "#########", "#########", "#########", "#########",
                   "#########", "#########", "#########", "###...###", "###...###"],
    "valley": ["##.....##", "###...###", "####.####", "#########", "#########", "#########",
               "#########", "#########", "#########", "#########", "#########"],
}
SHAPE_ORDER = ["diamond", "arch", "pillars", "cup", "twin", "ring", "terrace", "hourglass", "comb", "castle",
               "wide", "lantern", "crossroads", "valley"]

# The stage whose lesson first shows each piece; no stage before it uses the piece.
LESSON_AT = {"boxes": 3, "documents": 7, "makers": 7, "offwork": 13, "ice": 36, "belts": 61, "chains": 76,
             "chains2": 76, "grass": 96, "yoyos": 131, "iceobjects": 166}

# What each chapter brings (its first stages show the new piece alone, later ones mix it with the older ones).
# A piece whose lesson comes later in the chapter gives way to the chapter's stand-in until then.
CHAPTERS = [
    # chapter, first stage, new piece, stand-in before its lesson, older pieces it mixes with
    (2, 16, "documents", "boxes", ["boxes", "walls", "empty"]),
    (3, 31, "ice", "walls", ["boxes", "documents", "offwork", "walls"]),
    (4, 46, "walls", "walls", ["boxes", "documents", "ice", "offwork"]),
    (5, 61, "belts", "belts", ["boxes", "walls", "ice", "makers"]),
    (6, 76, "chains", "chains", ["documents", "makers", "boxes", "belts"]),
    (7, 91, "grass", "empty", ["ice", "chains", "belts"]),
    (8, 106, "wind", "wind", ["boxes", "grass", "chains2", "empty", "walls"]),
    (9, 121, "yoyos", "empty", ["chains", "walls", "ice", "grass"]),
    (10, 136, "empty", "empty", ["belts", "boxes", "walls", "yoyos", "offwork"]),
    (11, 151, "makers", "makers", ["empty", "grass", "ice", "yoyos"]),
    (12, 166, "iceobjects", "iceobjects", ["yoyos", "boxes", "chains2"]),
    (13, 181, "mixed", "mixed", ["belts", "iceobjects", "makers", "walls"]),
    (14, 196, "everything", "everything", ["yoyos", "offwork", "chains", "boxes", "belts", "grass", "iceobjects", "walls"]),
]

# Stages that open a lesson, with the pieces the lesson points at.
LESSONS = {61: "TutorialGamePlay061", 76: "TutorialGamePlay076", 96: "TutorialGamePlay096",
           131: "TutorialGamePlay131", 166: "TutorialGamePlay166", 201: "TutorialGamePlay201"}

# Stages of chapters 2 and 3 whose layouts belong to their lessons (hand-made in gen_stage_layouts.py).
KEPT = {20, 34, 36, 41}
FIRST_PLANNED = 16


# Stages that show one of the older pieces alone once more.
SOLO = {16: "boxes", 18: "offwork", 31: "boxes", 32: "offwork", 47: "offwork", 62: "boxes"}


# Stages that measured too easy for the careless player, and how many times their goals were raised.
BOOST = {s: 1 for s in (17, 26, 29, 30, 51, 58, 60, 64, 66, 68, 70, 71, 73, 74, 80, 83, 87, 105, 107, 143, 164, 185, 192, 194, 197, 200)}
BOOST.update({86: 1, 117: 1, 70: 2, 74: 2})
BOOST.update({109: 1, 110: 1, 113: 1, 116: 1})
# Stages that show one piece alone and so keep their board: only their colour goals were raised.
GOAL_BOOST = {63: 2}

# Stages that the strong player seldom won even with open moves, and how many times their goals were lowered.
EASE = {175: 1}


def first_stage(chapter):
    return next(first for ch, first, *_ in CHAPTERS if ch == chapter)


def allowed(piece, stage):
    return stage >= LESSON_AT.get(piece, 0)


def chapter_of(stage):
    for ch, first, new, standin, old in reversed(CHAPTERS):
        if stage >= first:
            return ch, first, (new if allowed(new, stage) else standin), old
    raise ValueError(stage)


def difficulty_of(stage):
    """Every fifth stage is hard, every chapter's last one very hard; the lesson stages stay normal."""
    ch, first, _, _ = chapter_of(stage)
    if stage in LESSONS:
        return 0
    if stage == first + 14:
        return 2
    if (stage - first) % 5 == 4:
        return 1
    return 0


class Recipe:
    def __init__(self, stage):
        self.stage = stage
        self.chapter, self.first, self.new, self.old = chapter_of(stage)
        self.rng = random.Random(stage * 7919)
        self.difficulty = difficulty_of(stage)
        self.goals = {}
        self.colours = 5 if (stage - self.first) % 3 else 6
        self.tutorial = LESSONS.get(stage, "")
        self.pieces = []

    def features(self):
        i = self.stage - self.first
        if self.tutorial:
            return [self.new]
        if self.stage in SOLO:
            return [SOLO[self.stage]]
        # the first three stages that may show the chapter's piece show it alone
        if self.stage - max(self.first, LESSON_AT.get(self.new, 0)) < 3 and self.stage >= LESSON_AT.get(self.new, 0):
            return [self.new]
        old = [p for p in self.old if allowed(p, self.stage)]
        if i < 7:
            return [self.new, old[i % len(old)]]
        old = [p for p in self.old if allowed(p, self.stage)]
        pick = [self.new] + self.rng.sample(old, min(2, len(old)))
        return pick[: 2 + (self.difficulty > 0)]

    def shape(self):
        if self.tutorial:
            return "wide" if self.stage == 131 else "full9"
        return SHAPE_ORDER[(self.stage * 5 + self.chapter) % len(SHAPE_ORDER)]


def recipes():
    return {s: Recipe(s) for s in range(FIRST_PLANNED, 211) if s not in KEPT}

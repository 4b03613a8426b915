"""Recipes of the stages of chapters 2 to 33 (16-500, but for the lesson stages of chapters 2 and 3): a board shape, the pieces on it, the goals they make,
the colours in play and the difficulty. gen_stage_layouts.py writes the layouts from them and gen_content.py
the stage records; the move limits come from tools/gamedata/stage_moves.json, measured by tools/StageStats.

Every recipe is made from the stage number alone, so the same data comes out on every run; a designer who
wants a stage otherwise edits its recipe here (or its layout, and then keeps it out of the generator).
"""
import json
import os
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

# The shapes of the later chapters (15 on): the earlier ones and these.
SHAPES.update({
    "heart": [".##...##.", "####.####", "#########", "#########", "#########", "#########",
              "#########", ".#######.", "..#####..", "...###...", "....#...."],
    "zigzag": ["######...", "######...", "#########", "#########", "...######", "...######",
               "#########", "#########", "######...", "######...", "######..."],
    "bridge": ["###...###", "###...###", "###...###", "#########", "#########", "#########",
               "#########", "###...###", "###...###", "###...###", "###...###"],
    "islands": ["####.####", "####.####", "####.####", "####.####", "####.####", ".........",
                "#########", "#########", "#########", "#########", "#########"],
    "arrow": ["....#....", "...###...", "..#####..", ".#######.", "#########", "#########",
              "#########", "..#####..", "..#####..", "..#####..", "..#####.."],
    "fort": ["##.###.##", "##.###.##", "#########", "#########", "#########", "##.....##",
             "#########", "#########", "#########", "#########", "#########"],
    "bowtie": ["##.....##", "###...###", "####.####", "#########", "#########", "#########",
               "#########", "#########", "####.####", "###...###", "##.....##"],
    "slope": ["......###", "....#####", "..#######", "#########", "#########", "#########",
              "#########", "#########", "#########", "#########", "#########"],
    "keyhole": ["#########", "#########", "###...###", "###...###", "####.####", "#########",
                "#########", "#########", "#########", "#########", "#########"],
    "ladder": ["#########", "#########", ".#.#.#.#.", "#########", "#########", "#########",
               "#########", "#########", "#########", "#########", "#########"],
})
LATE_SHAPE_ORDER = SHAPE_ORDER + ["heart", "zigzag", "bridge", "islands", "arrow", "fort", "bowtie", "slope",
                                  "keyhole", "ladder"]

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
    # Chapters 15 to 33 teach nothing new: each puts one taught piece first and mixes it with others in new
    # combinations and on new board shapes, so every piece keeps coming back.
    (15, 211, "belts", "belts", ["grass", "chains", "boxes", "ice"]),
    (16, 226, "makers", "makers", ["yoyos", "walls", "offwork", "ice"]),
    (17, 241, "wind", "wind", ["iceobjects", "boxes", "documents", "chains2"]),
    (18, 256, "grass", "grass", ["belts", "iceobjects", "empty", "offwork"]),
    (19, 271, "yoyos", "yoyos", ["belts", "chains", "makers", "walls"]),
    (20, 286, "iceobjects", "iceobjects", ["wind", "grass", "boxes", "ice"]),
    (21, 301, "ice", "ice", ["yoyos", "offwork", "chains2", "empty"]),
    (22, 316, "offwork", "offwork", ["grass", "walls", "documents", "belts"]),
    (23, 331, "chains2", "chains2", ["makers", "iceobjects", "wind", "yoyos"]),
    (24, 346, "boxes", "boxes", ["belts", "ice", "yoyos", "offwork"]),
    (25, 361, "empty", "empty", ["grass", "chains", "iceobjects", "documents"]),
    (26, 376, "walls", "walls", ["wind", "boxes", "yoyos", "ice"]),
    (27, 391, "documents", "documents", ["offwork", "chains2", "belts", "grass"]),
    (28, 406, "mixed", "mixed", ["iceobjects", "yoyos", "wind", "boxes"]),
    (29, 421, "grass", "grass", ["makers", "offwork", "walls", "belts"]),
    (30, 436, "belts", "belts", ["chains", "iceobjects", "empty", "yoyos"]),
    (31, 451, "iceobjects", "iceobjects", ["ice", "wind", "documents", "offwork"]),
    (32, 466, "everything", "everything", ["yoyos", "chains2", "belts", "boxes", "grass", "iceobjects", "makers"]),
    (33, 481, "everything", "everything", ["offwork", "wind", "ice", "documents", "chains", "yoyos", "walls", "boxes"]),
]
LAST_STAGE = 500
LATE_CHAPTER = 15
# the pieces the later chapters bring back in turn
GUESTS = ["boxes", "wind", "documents", "belts", "offwork", "iceobjects", "chains", "empty", "makers", "grass",
          "walls", "yoyos", "ice", "chains2"]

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

BOOST.update({s: 1 for s in (333, 389, 404, 438, 440, 470, 478)})

# Stages that measured on the edge of every band on 100 seeds (a margin below 0.05): a little longer, with more
# colours to clear, so that planning tells and the band holds for seeds they were not measured on.
LONGER = {23, 24, 26, 27, 33, 39, 48, 59, 66, 67, 68, 69, 70, 71, 75, 77, 78, 79, 81, 84, 88, 90, 91, 92, 94,
          95, 101, 103, 104, 106, 107, 108, 111, 112, 113, 114, 116, 117, 119, 121, 123, 125, 127, 128, 136,
          137, 138, 139, 141, 143, 145, 151, 152, 153, 155, 156, 158, 159, 160, 161, 162, 163, 164, 165, 172,
          174, 175, 181, 183, 184, 185, 186, 190, 196, 197, 198, 204, 205, 207, 209, 210, 211, 212, 213, 215,
          216, 218, 219, 224, 225, 227, 231, 235, 236, 238, 239, 240, 246, 251, 252, 253, 255, 264, 266, 272,
          274, 275, 277, 284, 304, 310, 311, 312, 323, 334, 335, 343, 344, 346, 347, 352, 362, 364, 367, 369,
          372, 374, 379, 381, 383, 393, 396, 399, 402, 403, 404, 414, 415, 421, 424, 428, 429, 433, 441, 443,
          444, 446, 447, 449, 450, 454, 456, 461, 467, 468, 472, 474, 476, 477, 478, 479, 480, 481, 482, 483,
          486, 492, 494, 495}

# Stages that the strong player seldom won even with open moves, and how many times their goals were lowered.
EASE = {175: 1, 235: 1, 323: 2, 477: 2}

# Stages reshaped so that their difficulty holds for every player, as tools/gamedata/reshape_stages.py chose
# them from the versions it measured: "longer" more steps of longer goals (fewer where below 0), "boxes" more
# fields of boxes to break, "colours" the colours in play.
RESHAPE_FILE = os.path.join(os.path.dirname(__file__), "stage_reshape.json")
RESHAPE = {int(k): v for k, v in json.load(open(RESHAPE_FILE)).items()} if os.path.exists(RESHAPE_FILE) else {}


def first_stage(chapter):
    return next(first for ch, first, *_ in CHAPTERS if ch == chapter)


def last_stage(chapter):
    """The chapter's last stage: the one before the next chapter's first (the last chapter ends the campaign)."""
    later = [first for ch, first, *_ in CHAPTERS if ch == chapter + 1]
    return later[0] - 1 if later else LAST_STAGE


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
    if stage == last_stage(ch):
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
        self.reshape = RESHAPE.get(stage, {})
        self.colours = self.reshape.get("colours", 5 if (stage - self.first) % 3 else 6)
        self.tutorial = LESSONS.get(stage, "")
        self.pieces = []

    def features(self):
        i = self.stage - self.first
        if self.tutorial:
            return [self.new]
        if self.stage in SOLO:
            return [SOLO[self.stage]]
        # the first three stages that may show the chapter's piece show it alone (one in the later chapters,
        # whose pieces are known)
        alone = 1 if self.chapter >= LATE_CHAPTER else 3
        if self.stage - max(self.first, LESSON_AT.get(self.new, 0)) < alone and self.stage >= LESSON_AT.get(self.new, 0):
            return [self.new]
        old = [p for p in self.old if allowed(p, self.stage)]
        if self.chapter >= LATE_CHAPTER and i >= 6:
            # later on, the chapter's pieces meet a guest: every known piece in turn, so that none stays away
            # for long; now and then the chapter's own piece gives way to one of its others
            guest = GUESTS[((self.chapter - LATE_CHAPTER) * 9 + i - 6) % len(GUESTS)]
            others = [p for p in old if p != guest and not (p.startswith("chains") and guest.startswith("chains"))]
            first = self.new if self.rng.random() >= 0.3 or not others else self.rng.choice(others)
            pick = [guest] + ([first] if first != guest else [])
            if self.difficulty > 0 and others:
                pick += [p for p in self.rng.sample(others, min(2, len(others))) if p not in pick][:1]
            return pick
        if i < 7:
            return [self.new, old[i % len(old)]]
        old = [p for p in self.old if allowed(p, self.stage)]
        pick = [self.new] + self.rng.sample(old, min(2, len(old)))
        return pick[: 2 + (self.difficulty > 0)]

    def shape(self):
        if self.tutorial:
            return "wide" if self.stage == 131 else "full9"
        if self.chapter >= LATE_CHAPTER:
            return LATE_SHAPE_ORDER[(self.stage * 7 + self.chapter) % len(LATE_SHAPE_ORDER)]
        return SHAPE_ORDER[(self.stage * 5 + self.chapter) % len(SHAPE_ORDER)]


def recipes():
    return {s: Recipe(s) for s in range(FIRST_PLANNED, LAST_STAGE + 1) if s not in KEPT}

#!/usr/bin/env python3
"""Writes the game's design data and English texts:

  assets/gde_data.json              every design item, with a schema description per schema
  assets/Localization/English.json  every term the game and the records use
  assets/Localization/Korean.json   the Korean text of every term (texts_ko.py)
  src/Game/gamedata/GDEItemKeys.cs  one constant per item key

Run from the repository root after changing content:  python3 tools/gamedata/gen_content.py
"""
import json
import os
import sys
from collections import OrderedDict

sys.path.insert(0, os.path.dirname(__file__))
from schemas import SCHEMAS  # noqa: E402
from texts import UI_TERMS, TUTORIAL_TERMS, DIALOGUES, CHARACTERS, ANIMALS, BOOKS, CHAPTER_NAMES, ITEMS, SHOP_NAMES, GUIDES  # noqa: E402
import texts_chapters  # noqa: E402
import stage_plan  # noqa: E402
from gen_stage_layouts import planned_stages  # noqa: E402
import event_stages  # noqa: E402
import event_games  # noqa: E402

# Chapters 4 to 14 come from texts_chapters.py and the stage recipes of stage_plan.py.
DIALOGUES = dict(DIALOGUES)
DIALOGUES.update(texts_chapters.DIALOGUES_LATER)
CHAPTER_NAMES = dict(CHAPTER_NAMES)
CHAPTER_NAMES.update(texts_chapters.CHAPTER_NAMES_LATER)
ANIMALS = list(ANIMALS)


def _rescue_stages(chapter, n, count):
    first = stage_plan.first_stage(chapter)
    pairs = [(2, 8), (4, 11), (6, 14)] if count == 3 else [(3, 9), (6, 14)]
    return [first + pairs[n][0], first + pairs[n][1]]


for _ch in range(4, 15):
    _mine = [a for a in texts_chapters.ANIMALS_LATER if a[1] == _ch]
    for _n, (_key, _c, _name, _desc, _desc2, _net, _trap) in enumerate(_mine):
        ANIMALS.append(dict(key=_key, stages=_rescue_stages(_ch, _n, len(_mine)), leader=_n == 0, name=_name,
                            desc=_desc, desc2=_desc2, reports=[_net, _trap]))
BOOKS = [b for b in BOOKS if b["key"] == "book_0001"] + [
    dict(key=k, sequence=int(k[-4:]), name=n, chapters=c, rewards=r) for k, n, c, r in texts_chapters.BOOKS_LATER]

# Move limits measured by tools/StageStats (--tune); a stage missing there keeps the limit of its recipe.
_MOVES_FILE = os.path.join(os.path.dirname(__file__), "stage_moves.json")
MEASURED_MOVES = {int(k): v for k, v in json.load(open(_MOVES_FILE)).items()} if os.path.exists(_MOVES_FILE) else {}
# Stages that measured harder or easier than their recipe meant, and carry the difficulty they measured.
_DIFFICULTY_FILE = os.path.join(os.path.dirname(__file__), "stage_difficulty.json")
MEASURED_DIFFICULTY = {int(k): v for k, v in json.load(open(_DIFFICULTY_FILE)).items()} if os.path.exists(_DIFFICULTY_FILE) else {}
from texts_ko import KOREAN  # noqa: E402
import texts_chapters_ko  # noqa: E402

# Korean texts of chapters 4 to 14, term by term (they replace the earlier texts of the dialogues and the
# book whose English changed with them).
KOREAN = dict(KOREAN)
for _k, _v in texts_chapters_ko.CHAPTER_NAMES_KO.items():
    KOREAN[f"Chapter/{_k}_name"] = _v
for _k, _v in texts_chapters_ko.BOOKS_KO.items():
    KOREAN[f"Book/{_k}_name"] = _v
for _k, (_name, _desc, _desc2, _net, _trap) in texts_chapters_ko.ANIMALS_KO.items():
    KOREAN.update({f"Animal/{_k}_name": _name, f"Animal/{_k}_desc": _desc, f"Animal/{_k}_desc2": _desc2,
                   f"Animal/{_k}_report_1": _net, f"Animal/{_k}_report_2": _trap})
for _k, _lines in texts_chapters_ko.DIALOGUES_KO.items():
    for _n in range(1, 10):
        KOREAN.pop(f"Dialogue/{_k}_{_n:03d}", None)
    for _n, _line in enumerate(_lines, start=1):
        KOREAN[f"Dialogue/{_k}_{_n:03d}"] = _line

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")

KIND_NAMES = {"b": "bool", "i": "int", "f": "float", "s": "string", "il": "int list"}

items = OrderedDict()
terms = OrderedDict()

# reward type codes
HEART, HEART_MINUTES, GOLD = 1, 2, 3
BOMB, MIRRORBALL, ROCKET, TURN, HAMMER1, HAMMER2, HAMMER3 = 11, 12, 13, 14, 15, 16, 17
NO_ADS, NO_ADS_PREMIUM = 91, 92

RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE = range(6)


def add(schema, key, **values):
    """One item with every field of its schema: values given, the rest at their initial values."""
    fields = OrderedDict()
    known = dict(SCHEMAS[schema])
    for name in values:
        if name not in known:
            raise KeyError(f"{key}: {schema} has no field {name}")
    for name, kind in SCHEMAS[schema]:
        if name in values:
            v = values[name]
        elif kind == "b":
            v = False
        elif kind in ("i",):
            v = 0
        elif kind == "f":
            v = 0.0
        elif kind == "s" or kind.startswith("ref:"):
            v = ""
        elif kind == "il" or kind.startswith("list:"):
            v = []
        fields[name] = v
    if key in items:
        raise KeyError(f"duplicate item {key}")
    items[key] = (schema, fields)


def term(key, text):
    if key in terms and terms[key] != text:
        raise KeyError(f"term {key} given twice")
    terms[key] = text


def pairs(prefix, reward_pairs, count):
    out = {}
    for n, (t, v) in enumerate(reward_pairs, start=1):
        out[f"{prefix}{n}_type"] = t
        out[f"{prefix}{n}_value"] = v
    assert len(reward_pairs) <= count
    return out


# ---------------------------------------------------------------- settings

add("Settings", "setting_normal",
    clear_reward_normal=30, clear_reward_hard=60, clear_reward_veryhard=100, clear_reward_bomb=10,
    continue_add_move=5, default_heart=5, default_gold=1000, heart_full_price=600,
    ad_gold_amount=50, ad_gold_interval=30, ad_heart_interval=20, ad_remover_popup_interval=3,
    stage_limit=210, balancing_version=1, refill_interval_heart=20.0,
    req_gold_continue=[300, 600, 900], eventgame1_regame_price=[100, 200, 300],
    eventgame2_exit_penalty=[5, 10, 15], eventgame2_turn_number=[10, 10, 15], eventgame2_turn_price=[200, 300, 400],
    # indexed by the time-reward slot number (1 to 3); entry 0 is unused
    animal_reward_open_level=[0, 5, 15, 30])

# ---------------------------------------------------------------- animals

add("Animal", "animal_none", name="", description="", description2="", icon="", skin_name="")
for a in ANIMALS:
    key = a["key"]
    species = key.split("_")[1]
    add("Animal", key, leader=a.get("leader", False), reward_item1_type=GOLD, reward_item1_value=50, reward_cooltime=240,
        name=f"Animal/{key}_name", description=f"Animal/{key}_desc", description2=f"Animal/{key}_desc2",
        touch_sound="Animal_Touch_" + species.capitalize(), icon=key, skin_name=f"{species}_{key.split('_')[2]}")
    term(f"Animal/{key}_name", a["name"])
    term(f"Animal/{key}_desc", a["desc"])
    term(f"Animal/{key}_desc2", a["desc2"])
    for n, report in enumerate(a["reports"], start=1):
        term(f"Animal/{key}_report_{n}", report)

# ---------------------------------------------------------------- stages
# (stage, goals {colour: count} or {field: count}, moves, colours in play, difficulty)

COLOURS_4 = [RED, YELLOW, GREEN, BLUE]
COLOURS_5A = [RED, ORANGE, YELLOW, GREEN, BLUE]
COLOURS_5B = [RED, ORANGE, YELLOW, BLUE, PURPLE]
COLOURS_6 = [RED, ORANGE, YELLOW, GREEN, BLUE, PURPLE]

STAGES = {
    # chapter 1: colour goals only, boards of normal blocks
    1: ({RED: 10}, 20, COLOURS_4, 0),
    2: ({YELLOW: 20}, 20, COLOURS_4, 0),
    3: ({"req_box": 7, GREEN: 8}, 22, COLOURS_4, 0),
    4: ({ORANGE: 14}, 22, COLOURS_5A, 0),
    5: ({RED: 10, YELLOW: 10}, 24, COLOURS_5A, 0),
    6: ({BLUE: 16}, 24, COLOURS_5A, 0),
    7: ({"req_off_work": 1, GREEN: 10}, 25, COLOURS_5A, 0),
    8: ({YELLOW: 18}, 25, COLOURS_5A, 0),
    9: ({PURPLE: 12, RED: 10}, 26, COLOURS_5B, 0),
    10: ({BLUE: 20}, 26, COLOURS_5B, 1),
    11: ({RED: 12, GREEN: 12}, 28, COLOURS_6, 0),
    12: ({PURPLE: 14, ORANGE: 10}, 28, COLOURS_6, 0),
    13: ({"req_off_work": 1, YELLOW: 20}, 28, COLOURS_6, 0),
    14: ({BLUE: 12, RED: 12}, 30, COLOURS_6, 0),
    15: ({GREEN: 14, PURPLE: 11}, 30, COLOURS_6, 1),
    # chapter 2: the shore brings boxes, grass and documents
    16: ({RED: 18, BLUE: 12}, 28, COLOURS_5A, 0),
    17: ({"req_box": 12}, 25, COLOURS_5A, 0),
    18: ({"req_turf": 20}, 28, COLOURS_5A, 0),
    19: ({"req_box": 10, YELLOW: 15}, 28, COLOURS_5A, 0),
    20: ({"req_turf": 24}, 30, COLOURS_5B, 1),
    21: ({"req_buried_char": 4}, 28, COLOURS_5B, 0),
    22: ({"req_paper": 6}, 27, COLOURS_5B, 0),
    23: ({ORANGE: 20, PURPLE: 16}, 30, COLOURS_6, 0),
    24: ({"req_box": 18, "req_turf": 12}, 32, COLOURS_5A, 0),
    25: ({"req_off_work": 5}, 28, COLOURS_5A, 1),
    26: ({"req_yoyo": 3}, 30, COLOURS_5B, 0),
    27: ({"req_box": 24}, 32, COLOURS_5B, 0),
    28: ({"req_buried_char": 6, GREEN: 12}, 32, COLOURS_6, 0),
    29: ({"req_paper": 8, "req_box": 10}, 33, COLOURS_6, 1),
    30: ({"req_turf": 30, "req_yoyo": 2}, 35, COLOURS_6, 2),
    # chapter 3: ice and snow
    31: ({BLUE: 22, GREEN: 14}, 30, COLOURS_5A, 0),
    32: ({"req_buried_char": 5}, 28, COLOURS_5A, 0),
    33: ({"req_box": 20}, 30, COLOURS_5A, 0),
    34: ({"req_turf": 26, RED: 10}, 32, COLOURS_5B, 0),
    35: ({"req_off_work": 6}, 30, COLOURS_5B, 1),
    36: ({"req_buried_char": 6, "req_box": 12}, 32, COLOURS_5B, 0),
    37: ({"req_yoyo": 3, YELLOW: 15}, 32, COLOURS_6, 0),
    38: ({"req_paper": 10}, 32, COLOURS_6, 1),
    39: ({"req_box": 28}, 34, COLOURS_6, 0),
    40: ({"req_buried_char": 8}, 34, COLOURS_5A, 2),
    41: ({"req_turf": 32, "req_box": 10}, 35, COLOURS_5A, 0),
    42: ({"req_off_work": 8, PURPLE: 14}, 34, COLOURS_5B, 1),
    43: ({"req_yoyo": 3}, 34, COLOURS_5B, 0),
    44: ({"req_paper": 12, "req_buried_char": 4}, 36, COLOURS_6, 1),
    45: ({"req_box": 24, "req_turf": 24}, 38, COLOURS_6, 2),
}

# chapters 4 to 14: goals, colours and difficulty from their recipes
for _n, (_board, _goals, _colours, _rec) in planned_stages().items():
    STAGES[_n] = (_goals, 30, _colours, _rec.difficulty)

CHAPTERS = [
    # key, sequence, first, last, rewards, ambient sound, start dialogue, end dialogue
    ("ch_0001", 1, 1, 15, [(GOLD, 500), (BOMB, 1), (HEART_MINUTES, 30)], "World_Ambient_Hollow", "ch_none", "diag_ch_st_0002"),
    ("ch_0002", 2, 16, 30, [(GOLD, 800), (MIRRORBALL, 1), (HAMMER1, 2)], "World_Ambient_Shore", "diag_ch_st_0003", "diag_ch_st_0004"),
    ("ch_0003", 3, 31, 45, [(GOLD, 1200), (ROCKET, 2), (HEART_MINUTES, 60)], "World_Ambient_Frost", "diag_ch_st_0005", "diag_ch_st_0006"),
]
_AMBIENT = {4: "Thicket", 5: "Mill", 6: "Village", 7: "Cavern", 8: "Heights", 9: "Fair", 10: "Harbour",
            11: "Fen", 12: "Forge", 13: "Spires", 14: "Crown"}
_CHAPTER_ITEMS = [BOMB, MIRRORBALL, ROCKET, HAMMER1, TURN, HAMMER2, BOMB, MIRRORBALL, HAMMER3, ROCKET, HAMMER3]
for _ch in range(4, 15):
    _first = stage_plan.first_stage(_ch)
    _start, _end = texts_chapters.CHAPTER_DIALOGUES[_ch]
    CHAPTERS.append((f"ch_{_ch:04d}", _ch, _first, _first + 14,
                     [(GOLD, 1200 + 150 * (_ch - 3)), (_CHAPTER_ITEMS[_ch - 4], 2), (HEART_MINUTES, 30 + 15 * (_ch % 3))],
                     "World_Ambient_" + _AMBIENT[_ch], _start, _end))

# which stage rescues which animal; the first rescue frees it from a net, the second from a trap
RESCUES = {}
for a in ANIMALS:
    for n, stage in enumerate(a["stages"]):
        RESCUES[stage] = (a["key"], 1 if n == 0 else 2)

# progress rewards: the stage that opens the count, how many stages, and the pairs
PROGRESS = {
    1: (5, [(GOLD, 100), (BOMB, 1)]),
    6: (5, [(GOLD, 150), (TURN, 1)]),
    11: (5, [(GOLD, 200), (HAMMER1, 1)]),
    16: (5, [(GOLD, 200), (MIRRORBALL, 1)]),
    21: (5, [(GOLD, 250), (ROCKET, 1)]),
    26: (5, [(GOLD, 300), (HAMMER2, 1)]),
    31: (5, [(GOLD, 300), (BOMB, 2)]),
    36: (5, [(GOLD, 350), (TURN, 2)]),
    41: (5, [(GOLD, 400), (HAMMER3, 1), (HEART_MINUTES, 30)]),
}
_PROGRESS_ITEMS = [BOMB, TURN, HAMMER1, MIRRORBALL, ROCKET, HAMMER2]
for _i, _first in enumerate(range(46, 211, 5)):
    PROGRESS[_first] = (5, [(GOLD, 400 + 10 * _i), (_PROGRESS_ITEMS[_i % len(_PROGRESS_ITEMS)], 1)]
                        + ([(HEART_MINUTES, 30)] if _i % 3 == 2 else []))

# The stages that run a lesson, and its script. A lesson's chat keys carry its stage number ("gameplay_20_001"
# is stage 20), so the hammer lessons run on 20, 34 and 41, and each hammer unlocks on the stage before its
# lesson (see ITEMS), so the slot the lesson points at is open. A lesson's map holds the pieces its script
# lifts at fixed cells; the goals below must keep what the script counts (001 red, 003 boxes).
TUTORIALS = {
    1: "TutorialGamePlay001",
    2: "TutorialGamePlay002",
    3: "TutorialGamePlay003",
    4: "TutorialGamePlay004",
    5: "TutorialGamePlay005",
    6: "TutorialGamePlay006",
    7: "TutorialGamePlay007",
    8: "TutorialGamePlay008",
    9: "TutorialGamePlay009",
    13: "TutorialGamePlay013",
    20: "TutorialGamePlay011",
    34: "TutorialGamePlay019",
    36: "TutorialGamePlay036",
    41: "TutorialGamePlay021",
}
TUTORIAL_HAMMERS = {"item_hammer1": 20, "item_hammer2": 34, "item_hammer3": 41}
assert STAGES[1][0].get(RED, 0) >= 3, "the first lesson's page waits for three red goal flights"
assert STAGES[3][0].get("req_box", 0) > 0, "the box lesson shows the box goal"

# the event games' stages (tools/gamedata/event_stages.py) come after the campaign's
STAGES.update(event_stages.stage_entries())

for number, (goals, moves, colours, difficulty) in STAGES.items():
    values = dict(difficulty=MEASURED_DIFFICULTY.get(number, difficulty), move_limit=MEASURED_MOVES.get(number, moves), dialogue_weight=[])
    for c in range(6):
        values[f"puzzle_{c}"] = 10 if c in colours else 0
    for goal, count in goals.items():
        if isinstance(goal, int):
            assert goal in colours, (number, goal)
            values[f"req_puzzle_{goal}"] = count
        else:
            values[goal] = count
    animal, trap = RESCUES.get(number, ("animal_none", 0))
    values["reward_animal"] = animal
    values["trap_type"] = trap
    if number in PROGRESS:
        count, rewards = PROGRESS[number]
        values["req_stage_no"] = count
        values.update(pairs("reward_item", rewards, 4))
    values["custom_string_1"] = ""
    lesson = TUTORIALS.get(number) or stage_plan.LESSONS.get(number, "")
    values["tutorial"] = bool(lesson)
    values["tutorial_name"] = lesson
    add("Stage", f"map_{number:04d}", **values)

# ---------------------------------------------------------------- chapters, books, dialogues

add("Chapter", "ch_none", ambient_sound="none", start_dialogue="ch_none", end_dialogue="ch_none")
for key, seq, first, last, rewards, ambient, start, end in CHAPTERS:
    add("Chapter", key, sequence=seq, start=first, end=last, ambient_sound=ambient,
        start_dialogue=start, end_dialogue=end, **pairs("reward_item", rewards, 3))
    term(f"Chapter/{key}_name", CHAPTER_NAMES[key])
    # the map's banner names the chapter by the same name
    term(f"World/{key}_title", CHAPTER_NAMES[key])
    if KOREAN.get(f"Chapter/{key}_name"):
        KOREAN.setdefault(f"World/{key}_title", KOREAN[f"Chapter/{key}_name"])

add("Book", "book_none", name="")
for b in BOOKS:
    add("Book", b["key"], sequence=b["sequence"], name=f"Book/{b['key']}_name", chapters=b["chapters"],
        **pairs("reward_item", b["rewards"], 4))
    term(f"Book/{b['key']}_name", b["name"])

add("Dialogue", "diag_none")
for key, lines in DIALOGUES.items():
    add("Dialogue", key, person=[p for p, _ in lines], side=[p for p, _ in lines])
    for n, (_, text) in enumerate(lines, start=1):
        term(f"Dialogue/{key}_{n:03d}", text)
for n, name in CHARACTERS.items():
    term(f"Dialogue/char_{n:02d}_name", name)

# ---------------------------------------------------------------- items, shop

add("InGameItem", "item_none", name="", description="", prefab_id="none")
for it in ITEMS:
    if it["key"] in TUTORIAL_HAMMERS:
        assert it["unlock"] == TUTORIAL_HAMMERS[it["key"]] - 1, (it["key"], "unlocks on the stage before its lesson")
    add("InGameItem", it["key"], price=it["price"], price_ad=0, sell_count=it["sell"], unlock_stage=it["unlock"],
        name=f"Item/{it['key']}_name", description=f"Item/{it['key']}_desc", prefab_id=it["prefab"])
    term(f"Item/{it['key']}_name", it["name"])
    term(f"Item/{it['key']}_desc", it["desc"])

SHOP = [
    # key, type, mark, discount, price (cents), price text, consumable, products, bonus
    ("shop_package_001", 1, 0, 0, 199, "$1.99", True, [(GOLD, 1200), (BOMB, 1), (TURN, 1)], 0),
    ("shop_package_002", 1, 1, 20, 499, "$4.99", True, [(GOLD, 3000), (BOMB, 2), (MIRRORBALL, 1), (HAMMER1, 2)], 0),
    ("shop_package_003", 1, 2, 30, 999, "$9.99", True, [(GOLD, 6500), (BOMB, 3), (MIRRORBALL, 2), (ROCKET, 2), (HAMMER2, 2)], 0),
    ("shop_package_004", 1, 0, 35, 1999, "$19.99", True, [(GOLD, 14000), (BOMB, 5), (MIRRORBALL, 3), (ROCKET, 3), (TURN, 3), (HAMMER3, 2), (HEART_MINUTES, 60)], 0),
    ("shop_package_005", 1, 1, 40, 4999, "$49.99", True, [(GOLD, 38000), (BOMB, 10), (MIRRORBALL, 6), (ROCKET, 6), (TURN, 6), (HAMMER3, 5), (HEART_MINUTES, 180)], 0),
    ("shop_gold_001", 2, 0, 0, 99, "$0.99", True, [(GOLD, 500)], 0),
    ("shop_gold_002", 2, 0, 0, 499, "$4.99", True, [(GOLD, 2500)], 250),
    ("shop_gold_003", 2, 2, 0, 999, "$9.99", True, [(GOLD, 5000)], 750),
    ("shop_gold_004", 2, 0, 0, 1999, "$19.99", True, [(GOLD, 10000)], 2000),
    ("shop_gold_005", 2, 1, 0, 4999, "$49.99", True, [(GOLD, 25000)], 6250),
    ("shop_gold_006", 2, 0, 0, 9999, "$99.99", True, [(GOLD, 50000)], 15000),
    ("shop_ad_remover", 3, 0, 0, 299, "$2.99", False, [(NO_ADS, 1)], 0),
    ("shop_ad_remover_premium", 3, 1, 0, 799, "$7.99", False, [(NO_ADS_PREMIUM, 1), (GOLD, 3000)], 0),
    ("shop_limited_001", 4, 1, 60, 199, "$1.99", True, [(GOLD, 3000), (BOMB, 2), (MIRRORBALL, 2), (HAMMER1, 2), (HEART_MINUTES, 30)], 0),
    ("shop_limited_002", 4, 2, 50, 499, "$4.99", True, [(GOLD, 7000), (ROCKET, 3), (TURN, 3), (HAMMER2, 2), (HEART_MINUTES, 60)], 0),
]
for seq, (key, typ, mark, discount, cents, text, consumable, products, bonus) in enumerate(SHOP, start=1):
    product = "brindlemoor." + key.replace("shop_", "").replace("_", ".")
    add("Shop", key, active=True, consumable=consumable, sequence=seq, type=typ, discount_rate=discount, mark=mark,
        Price=cents, bonus_count=bonus, additional_type=0, additional_value=0, name=f"Shop/{key}_name",
        default_price=text, googleplay=product, appstore=product, **pairs("product_item", products, 7))
    term(f"Shop/{key}_name", SHOP_NAMES[key])

# ---------------------------------------------------------------- weekly reward, rewards, event games

add("Event", "event_none")
WEEK_FIRST = [[(GOLD, 100)], [(BOMB, 1)], [(GOLD, 200)], [(HAMMER1, 1), (GOLD, 100)], [(MIRRORBALL, 1)],
              [(GOLD, 300), (TURN, 1)], [(HEART_MINUTES, 60), (GOLD, 500)]]
WEEK_LATER = [[(GOLD, 50)], [(TURN, 1)], [(GOLD, 100)], [(HAMMER1, 1)], [(BOMB, 1)],
              [(GOLD, 200)], [(HEART_MINUTES, 30), (GOLD, 300)]]
for day in range(1, 8):
    add("Event", f"event_weekly_{day:02d}", **pairs("reward_item", WEEK_LATER[day - 1], 2))
for day in range(1, 8):
    add("Event", f"event_weekly_{day:02d}_01", **pairs("reward_item", WEEK_FIRST[day - 1], 2))

add("Reward", "reward_none")
REWARDS = {
    "reward_eventgame_001": [(GOLD, 100)],
    "reward_eventgame_002": [(GOLD, 150), (BOMB, 1)],
    "reward_eventgame_003": [(GOLD, 200), (TURN, 1)],
    "reward_eventgame_004": [(GOLD, 300), (MIRRORBALL, 1)],
    "reward_eventgame_005": [(GOLD, 500), (HAMMER1, 1), (HEART_MINUTES, 30)],
    "reward_eventgame_006": [(GOLD, 200), (ROCKET, 1)],
    "reward_eventgame_007": [(GOLD, 400), (HAMMER2, 1)],
    "reward_eventgame_008": [(GOLD, 800), (HAMMER3, 1), (HEART_MINUTES, 60)],
    "reward_stamp_001": [(GOLD, 100)],
    "reward_stamp_002": [(GOLD, 200), (BOMB, 1)],
    "reward_stamp_003": [(GOLD, 300), (MIRRORBALL, 1)],
    "reward_stamp_004": [(GOLD, 500), (HEART_MINUTES, 60), (HAMMER1, 1)],
}
for key, rewards in REWARDS.items():
    add("Reward", key, **pairs("reward_item", rewards, 5))

add("EventGame", "eventgame_none", photo="none", **{f"reward_{n}": "reward_none" for n in range(1, 6)})
for key, values in event_games.event_game_records(event_stages.measured_moves()):
    add("EventGame", key, **values)

# ---------------------------------------------------------------- guides

add("Guide", "guide_none", sequence=0)
for key, values, english, korean in event_games.guide_records(GUIDES):
    add("Guide", key, **values)
    for k, text in english.items():
        term(k, text)
    KOREAN.update(korean)

# ---------------------------------------------------------------- object pool rows

PUZZLE = "Puzzle"
POOL = [
    # template, category, load group, preload count
    ("Block_Bomb_IceCream", PUZZLE, 0, 6), ("Block_Bomb_MirrorBall", PUZZLE, 0, 4), ("Block_Bomb_Popcorn", PUZZLE, 0, 8),
    ("Block_Bomb_Rocket", PUZZLE, 0, 10), ("Block_Doc_Maker", PUZZLE, 1, 2), ("Block_Documents", PUZZLE, 1, 8),
    ("Block_Normal", PUZZLE, 0, 120), ("Block_OffWork", PUZZLE, 1, 6), ("Block_Yoyo", PUZZLE, 1, 4),
    ("Block_Yoyo_Goal", PUZZLE, 1, 4), ("Block_Yoyo_Line_01", PUZZLE, 1, 16), ("Block_Yoyo_Line_02", PUZZLE, 1, 8),
    ("Block_Yoyo_Line_03", PUZZLE, 1, 8), ("Cell_01", PUZZLE, 0, 100), ("Conveyor_Belt_Floor", PUZZLE, 1, 20),
    ("Cover_Box", PUZZLE, 1, 30), ("Cover_Chain", PUZZLE, 1, 20), ("Ice_Object_01", PUZZLE, 1, 4),
    ("Ice_Object_02", PUZZLE, 1, 4), ("Tile_Conveyor_Belt", PUZZLE, 1, 20), ("Tile_Grass", PUZZLE, 1, 40),
    ("Tile_Ice", PUZZLE, 1, 40), ("Wall_01", PUZZLE, 0, 20),
    ("AnimalList_Entry", "Lobby", 1, 12), ("Floating_Gold_01", "Lobby", 1, 10), ("Floating_Reward_Gold", "Lobby", 1, 10),
    ("Floating_Reward_Heart", "Lobby", 1, 5), ("Floating_Reward_Item", "Lobby", 1, 8),
    ("InGame_Goal_Particle", "InGame", 1, 20), ("InGame_Goal_Particle_Ice_01", "InGame", 1, 4),
    ("InGame_Goal_Particle_Ice_02", "InGame", 1, 4), ("InGame_MoveCount_Particle", "InGame", 1, 10),
    ("ActiveItem_Hammer2_Explosion", PUZZLE, 1, 2), ("ActiveItem_Hammer_Bronze", PUZZLE, 1, 1),
    ("ActiveItem_Hammer_Gold", PUZZLE, 1, 1), ("ActiveItem_Hammer_Silver", PUZZLE, 1, 1),
    ("Bomb_Popcorn_Explosion", PUZZLE, 1, 6), ("Bomb_Rocket_Explosion", PUZZLE, 1, 6),
    ("Bomb_Rocket_Explosion_Enhanced", PUZZLE, 1, 4), ("Popcorn_Flying_Bomb", PUZZLE, 1, 4),
    ("Animal_Rescue_Particle", "Lobby", 1, 2), ("Animal_Trap_Removal_01", "Lobby", 1, 1), ("Animal_Trap_Removal_02", "Lobby", 1, 1),
    ("Block_Normal_Explosion", PUZZLE, 1, 30), ("Block_Normal_Explosion_02", PUZZLE, 0, 30),
    ("Block_Swap_Horizontal", PUZZLE, 0, 2), ("Block_Swap_Vertical", PUZZLE, 0, 2),
    ("Bomb_TNT_Explosion_01", PUZZLE, 1, 4), ("Bomb_TNT_Explosion_02", PUZZLE, 1, 4), ("Booster_Bomb_Spawn", PUZZLE, 1, 2),
    ("Cover_Box_Explosion", PUZZLE, 1, 10), ("World_Box_Explosion", "Lobby", 1, 2),
]
assert len(POOL) == 52 and len({p[0] for p in POOL}) == 52
for name, category, group, count in POOL:
    add("ObjectPool", "op_" + name, load_group_id=group, pre_load_count=count, category=category, prefab_name=name)

# ---------------------------------------------------------------- interface terms

for key, text in list(UI_TERMS.items()) + list(TUTORIAL_TERMS.items()):
    term(key, text)


# ---------------------------------------------------------------- write

def write_json(path, obj):
    with open(path, "w", encoding="utf-8", newline="\n") as fh:
        json.dump(obj, fh, ensure_ascii=False, indent=1)
        fh.write("\n")


def keep_hand_added_terms(path):
    """Terms written into the English table by hand are kept (and named) rather than wiped; move them into texts.py."""
    if not os.path.exists(path):
        return
    with open(path, encoding="utf-8") as fh:
        existing = json.load(fh)
    for key, text in existing.items():
        if key not in terms:
            print(f"warning: {key} is in English.json but not in texts.py; kept, move it into texts.py", file=sys.stderr)
            terms[key] = text


def write_korean(path):
    """Korean table: one text for every English term, in the English table's order. An English term
    without a Korean text is named and left out (the key-coverage test then fails); a Korean text
    whose term the English table lacks is named and dropped."""
    missing = [k for k in sorted(terms) if not KOREAN.get(k)]
    for key in missing:
        print(f"warning: {key} has no Korean text; add it to texts_ko.py", file=sys.stderr)
    for key in sorted(set(KOREAN) - set(terms)):
        print(f"warning: {key} is in texts_ko.py but not an English term; dropped", file=sys.stderr)
    write_json(path, OrderedDict((k, KOREAN[k]) for k in sorted(terms) if KOREAN.get(k)))


def main():
    data = OrderedDict()
    for schema, fields in SCHEMAS.items():
        data["_gdeSchema_" + schema] = OrderedDict(
            (name, KIND_NAMES.get(kind, kind.replace("ref:", "reference to ").replace("list:", "list of ")))
            for name, kind in fields)
    order = list(SCHEMAS.keys())
    for schema in order:
        for key, (s, fields) in items.items():
            if s != schema:
                continue
            obj = OrderedDict([("_gdeSchema", s)])
            obj.update(fields)
            data[key] = obj
    os.makedirs(os.path.join(ROOT, "assets", "Localization"), exist_ok=True)
    write_json(os.path.join(ROOT, "assets", "gde_data.json"), data)
    english = os.path.join(ROOT, "assets", "Localization", "English.json")
    keep_hand_added_terms(english)
    write_json(english, OrderedDict(sorted(terms.items())))
    write_korean(os.path.join(ROOT, "assets", "Localization", "Korean.json"))

    lines = ["// Generated by tools/gamedata/gen_content.py; one constant per item of assets/gde_data.json.",
             "namespace Brindlemoor.GameData;", "",
             "public static class GDEItemKeys", "{"]
    for schema in order:
        for key, (s, _) in items.items():
            if s == schema:
                lines.append(f"    public const string {schema}_{key} = \"{key}\";")
    lines.append("}")
    with open(os.path.join(ROOT, "src", "Game", "gamedata", "GDEItemKeys.cs"), "w", newline="\n") as fh:
        fh.write("\n".join(lines) + "\n")
    counts = OrderedDict((s, sum(1 for v in items.values() if v[0] == s)) for s in order)
    print("items:", len(items), dict(counts), "terms:", len(terms))


if __name__ == "__main__":
    main()

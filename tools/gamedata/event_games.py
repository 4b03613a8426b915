"""The ten event games and the guide records, with the texts of the guides in English and Korean.

gen_content.py writes them into the design data. An event game's step lists come from event_stages.py; the
turn budget of a mode-2 game is worked out from its stages' measured move limits, so a player who clears each
step within its own limit has the turns for all five.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import event_stages  # noqa: E402

GOLD, HEART_MINUTES = 3, 2
BOMB, MIRRORBALL, ROCKET, TURN, HAMMER1, HAMMER2, HAMMER3 = 11, 12, 13, 14, 15, 16, 17

# sequence: (mode, days, photo (an animal's picture), the reward bundles of steps 1 to 5)
EVENT_GAMES = {
    1: (1, 3, "an_bear_1", ["reward_eventgame_001", "reward_eventgame_002", "reward_eventgame_003", "reward_eventgame_004", "reward_eventgame_005"]),
    2: (2, 3, "an_fox_1", ["reward_eventgame_001", "reward_eventgame_006", "reward_eventgame_003", "reward_eventgame_007", "reward_eventgame_008"]),
    3: (1, 5, "an_bear_2", ["reward_eventgame_002", "reward_eventgame_003", "reward_eventgame_006", "reward_eventgame_004", "reward_eventgame_008"]),
    4: (2, 4, "an_koala_2", ["reward_eventgame_001", "reward_eventgame_002", "reward_eventgame_006", "reward_eventgame_004", "reward_eventgame_007"]),
    5: (1, 3, "an_penguin_3", ["reward_eventgame_002", "reward_eventgame_003", "reward_eventgame_004", "reward_eventgame_007", "reward_eventgame_005"]),
    6: (2, 5, "an_seal_2", ["reward_eventgame_001", "reward_eventgame_006", "reward_eventgame_003", "reward_eventgame_005", "reward_eventgame_008"]),
    7: (1, 4, "an_emu_3", ["reward_eventgame_002", "reward_eventgame_004", "reward_eventgame_006", "reward_eventgame_007", "reward_eventgame_008"]),
    8: (2, 3, "an_crab_3", ["reward_stamp_001", "reward_stamp_002", "reward_stamp_003", "reward_stamp_004", "reward_eventgame_005"]),
    9: (1, 5, "an_polarbear_3", ["reward_eventgame_003", "reward_eventgame_006", "reward_eventgame_004", "reward_eventgame_007", "reward_eventgame_008"]),
    10: (2, 7, "an_arcticfox_2", ["reward_stamp_002", "reward_eventgame_004", "reward_stamp_003", "reward_stamp_004", "reward_eventgame_008"]),
}
assert sorted(EVENT_GAMES) == list(range(1, event_stages.GAMES + 1))


def turn_budget(game, moves):
    """Turns of a mode-2 game: each step's largest move limit, summed and rounded up to ten."""
    lists = event_stages.step_lists()
    total = sum(max(moves.get(n, event_stages.DEFAULT_MOVES) for n in lists[(game, step)]) for step in range(1, event_stages.STEPS + 1))
    return -(-total // 10) * 10


def event_game_records(moves):
    """[(item key, field values)] of the ten event games, in sequence order."""
    lists = event_stages.step_lists()
    out = []
    for seq, (mode, days, photo, rewards) in sorted(EVENT_GAMES.items()):
        values = dict(active=True, sequence=seq, mode=mode, days=days, turns=turn_budget(seq, moves) if mode == 2 else 0, photo=photo)
        for step in range(1, event_stages.STEPS + 1):
            values[f"reward_{step}"] = rewards[step - 1]
            values[f"stage_{step}"] = [f"map_{n:04d}" for n in lists[(seq, step)]]
        out.append((f"eventgame_{seq:03d}", values))
    return out


# ---- guides 4 to 43 (1 to 3 stand in texts.py); type: 1 clear a stage, 2 finish an event game, 3 rescue
# animals, 4 collect the daily gift, 5 claim rescue-book rewards. req is the number the guide asks for.

def _later_guides():
    g = []
    for stage in list(range(45, 211, 15)) + list(range(250, 501, 50)):
        g.append(dict(type=1, req=stage, gold=100 + stage * 2, item=(BOMB if stage % 2 else TURN, 1),
                      title=f"Stage {stage} cleared", desc=f"Clear every stage up to stage {stage}.",
                      title_ko=f"스테이지 {stage} 돌파", desc_ko=f"스테이지 {stage}까지 모두 클리어하세요."))
    for game in range(1, event_stages.GAMES + 1):
        g.append(dict(type=2, req=game, gold=300 + 50 * game, item=(HAMMER1 if game % 2 else MIRRORBALL, 1),
                      title=f"Event game {game}", desc=f"Finish all five steps of event game {game}.",
                      title_ko=f"이벤트 게임 {game}", desc_ko=f"이벤트 게임 {game}의 다섯 단계를 모두 마치세요."))
    for count in range(5, 41, 5):
        g.append(dict(type=3, req=count, gold=40 * count, item=(HEART_MINUTES, 30),
                      title=f"{count} animals rescued", desc=f"Rescue {count} animals from their nets and traps.",
                      title_ko=f"동물 {count}마리 구조", desc_ko=f"그물과 덫에서 동물 {count}마리를 구하세요."))
    for days, title, title_ko in ((7, "Daily visitor", "매일 찾는 손님"), (28, "Loyal visitor", "단골 손님")):
        g.append(dict(type=4, req=days, gold=20 * days, item=(ROCKET, days // 7),
                      title=title, desc=f"Collect the daily gift on {days} days.",
                      title_ko=title_ko, desc_ko=f"{days}일 동안 선물을 받으세요."))
    for books, title, title_ko in ((1, "First book", "첫 번째 책"), (5, "Book collector", "책 수집가")):
        g.append(dict(type=5, req=books, gold=500 * books, item=(HAMMER2, books),
                      title=title, desc=f"Claim the rewards of {books} rescue {'book' if books == 1 else 'books'}.",
                      title_ko=title_ko, desc_ko=f"구조 책 {books}권의 보상을 받으세요."))
    return g


LATER_GUIDES = _later_guides()


def guide_records(first_guides):
    """[(item key, field values, English terms, Korean terms)] of every guide: the ones of texts.py, then the later ones."""
    out = []
    for n, g in enumerate(first_guides, start=1):
        values = dict(sequence=n, type=1, sub_type=0, req_value_1=g["stage"], reward_type_1=GOLD, reward_value_1=g["gold"], link_type=0)
        out.append((n, values, {"title": g["title"], "desc": g["desc"]}, {}))
    for n, g in enumerate(LATER_GUIDES, start=len(first_guides) + 1):
        values = dict(sequence=n, type=g["type"], sub_type=0, req_value_1=g["req"], reward_type_1=GOLD, reward_value_1=g["gold"],
                      reward_type_2=g["item"][0], reward_value_2=g["item"][1], link_type=0)
        out.append((n, values, {"title": g["title"], "desc": g["desc"]}, {"title": g["title_ko"], "desc": g["desc_ko"]}))
    assert len(out) == 43, len(out)
    return [(f"guide_{n}", dict(values, title=f"Guide/guide_{n}_title", description=f"Guide/guide_{n}_desc", req_value_string_1="",
                                reward_string_1="", reward_string_2="", link_type_string_1=""),
             {f"Guide/guide_{n}_{k}": v for k, v in en.items()}, {f"Guide/guide_{n}_{k}": v for k, v in ko.items()})
            for n, values, en, ko in out]

"""Schemas of the design data: field name and kind, in schema order.

Kinds: b bool, i int, f float, s string, il int list, ref:<Schema> record reference,
list:<Schema> record list.
"""

def _pairs(prefix, count, suffixes=("type", "value")):
    out = []
    for n in range(1, count + 1):
        for s in suffixes:
            out.append((f"{prefix}{n}_{s}", "i"))
    return out


SCHEMAS = {
    "Settings": [
        ("clear_reward_normal", "i"), ("clear_reward_hard", "i"), ("clear_reward_veryhard", "i"),
        ("clear_reward_bomb", "i"), ("continue_add_move", "i"), ("default_heart", "i"),
        ("default_gold", "i"), ("heart_full_price", "i"), ("ad_gold_amount", "i"),
        ("ad_gold_interval", "i"), ("ad_heart_interval", "i"), ("ad_remover_popup_interval", "i"),
        ("stage_limit", "i"), ("balancing_version", "i"), ("refill_interval_heart", "f"),
        ("req_gold_continue", "il"), ("eventgame1_regame_price", "il"), ("eventgame2_exit_penalty", "il"),
        ("eventgame2_turn_number", "il"), ("eventgame2_turn_price", "il"), ("animal_reward_open_level", "il"),
    ],
    "Stage": [("tutorial", "b"), ("difficulty", "i")]
    + [(f"req_puzzle_{c}", "i") for c in range(6)]
    + [("req_paper", "i"), ("req_box", "i"), ("req_off_work", "i"), ("req_buried_char", "i"),
       ("req_yoyo", "i"), ("req_turf", "i"), ("req_cat", "i"), ("move_limit", "i")]
    + [(f"puzzle_{c}", "i") for c in range(6)]
    + [("trap_type", "i"), ("req_stage_no", "i")]
    + _pairs("reward_item", 4)
    + [("custom_string_1", "s"), ("tutorial_name", "s"), ("reward_animal", "ref:Animal"), ("dialogue_weight", "il")],
    "Chapter": [("sequence", "i"), ("start", "i"), ("end", "i")] + _pairs("reward_item", 3)
    + [("ambient_sound", "s"), ("start_dialogue", "s"), ("end_dialogue", "s")],
    "Dialogue": [("person", "il"), ("side", "il")],
    "Book": [("sequence", "i")] + _pairs("reward_item", 4) + [("name", "s"), ("chapters", "list:Chapter")],
    "Animal": [("leader", "b"), ("reward_item1_type", "i"), ("reward_item1_value", "i"), ("reward_cooltime", "i"),
               ("name", "s"), ("description", "s"), ("description2", "s"), ("touch_sound", "s"),
               ("icon", "s"), ("skin_name", "s")],
    "Shop": [("active", "b"), ("consumable", "b"), ("sequence", "i"), ("type", "i"), ("discount_rate", "i"),
             ("mark", "i"), ("Price", "i")] + _pairs("product_item", 7)
    + [("bonus_count", "i"), ("additional_type", "i"), ("additional_value", "i"),
       ("name", "s"), ("default_price", "s"), ("googleplay", "s"), ("appstore", "s")],
    "Event": _pairs("reward_item", 2),
    "EventGame": [("active", "b"), ("sequence", "i"), ("mode", "i"), ("days", "i"), ("turns", "i"), ("photo", "s")]
    + [(f"reward_{n}", "ref:Reward") for n in range(1, 6)]
    + [(f"stage_{n}", "list:Stage") for n in range(1, 6)],
    "Reward": _pairs("reward_item", 5),
    "InGameItem": [("price", "i"), ("price_ad", "i"), ("sell_count", "i"), ("unlock_stage", "i"),
                   ("name", "s"), ("description", "s"), ("prefab_id", "s")],
    "ObjectPool": [("load_group_id", "i"), ("pre_load_count", "i"), ("category", "s"), ("prefab_name", "s")],
    "Guide": [("sequence", "i"), ("type", "i"), ("sub_type", "i"), ("req_value_1", "i"), ("reward_type_1", "i"),
              ("reward_value_1", "i"), ("reward_type_2", "i"), ("reward_value_2", "i"), ("link_type", "i"),
              ("title", "s"), ("description", "s"), ("req_value_string_1", "s"), ("reward_string_1", "s"),
              ("reward_string_2", "s"), ("link_type_string_1", "s")],
}

FIELD_COUNTS = {"Settings": 21, "Stage": 36, "Chapter": 12, "Dialogue": 2, "Book": 11, "Animal": 10, "Shop": 28,
                "Event": 4, "EventGame": 16, "Reward": 10, "InGameItem": 7, "ObjectPool": 4, "Guide": 15}

for _name, _fields in SCHEMAS.items():
    assert len(_fields) == FIELD_COUNTS[_name], (_name, len(_fields))

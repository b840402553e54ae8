#!/usr/bin/env python3
"""Writes content/config.json (the fourteen tables) and content/src/language.content.json
(the texts indexed by those tables' rows).

All balance numbers live here, so the game is re-tuned by editing this file and running
    python3 tools/content/gen_config.py
from the repository root. Standard library only; the output is byte-for-byte deterministic.
Every id equals its position and every reference is checked before anything is written.
"""

import json
import os
import sys

sys.dont_write_bytecode = True  # keep the tools folder free of caches
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import content_texts as T  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))

# ---------------------------------------------------------------------------------------------
# Small record builders (keys in the order of the records' fields)
# ---------------------------------------------------------------------------------------------


def num(v):
    """Whole numbers as ints, fractions rounded to 4 places (no float noise in the file)."""
    if isinstance(v, bool):
        raise TypeError("bool where a number belongs")
    f = round(float(v), 4)
    return int(f) if f == int(f) else f


def AV(aid, value):
    return {"id": aid, "value": num(value)}


def AVS(*pairs):
    return [AV(a, v) for a, v in pairs]


def PROP(attack, maxhp, speed, defense):
    return {"attack": int(attack), "maxHP": int(maxhp), "speed": int(speed), "defense": int(defense)}


# ---------------------------------------------------------------------------------------------
# Enumerations (values as the game reads them)
# ---------------------------------------------------------------------------------------------

WARRIOR, ARCHER, ELEMENTALIST, DUELIST = 0, 1, 2, 3
T_SELF, T_FRIEND, T_ENEMY, T_ALL = 0, 1, 2, 3
B_ATTACK, B_SKILL, B_DEFEND, B_HEAL, B_MIX = 0, 1, 2, 3, 4
ANIM_ATTACK, ANIM_BUFF = 0, 1
ARMOR, HELMET, SHOULDER, ARM, FEET = 0, 1, 2, 3, 4
MELEE, SHIELD, BOW, QUIVER, STAFF, AXE, KNIFE, WAND = range(8)
BT_NORMAL, BT_DEGRESSION, BT_EMPTY, BT_PORN = 0, 1, 2, 3
BE_POS, BE_NEG, BE_BOTH = 0, 1, 2

# GearCategory numbers of the character-art pack
GC_MELEE, GC_SHIELD, GC_BOW, GC_QUIVER, GC_ARMOR, GC_HELMET, GC_SHOULDER, GC_ARM, GC_FEET = range(9)
GC_STAFF, GC_DUELIST_OFFHAND = 11, 12
WEAPON_GEAR = {MELEE: GC_MELEE, SHIELD: GC_SHIELD, BOW: GC_BOW, QUIVER: GC_QUIVER, STAFF: GC_STAFF,
               AXE: GC_MELEE, KNIFE: GC_DUELIST_OFFHAND, WAND: GC_STAFF}
EQUIP_GEAR = {ARMOR: GC_ARMOR, HELMET: GC_HELMET, SHOULDER: GC_SHOULDER, ARM: GC_ARM, FEET: GC_FEET}

NEVER_OFFERED = {16, 22, 27, 29, 30, 31, 34, 35, 36, 37, 39}

# ---------------------------------------------------------------------------------------------
# affixInfos: description flags. S = sign, P = percentage, two characters per id, ids 0..186.
# Fractions and chances are percentages; flat points, stack counts and intervals are not.
# Modifiers of a statistic are signed; triggered abilities show a bare magnitude.
# ---------------------------------------------------------------------------------------------

AFFIX_FLAGS = (
    "S-SPS-SPS-SPS-SPS-SPS-SPS-SPS-SPS-SPS-SPS-SPS-SPSPSPSPSPSPS-SPSPSPSPS-SPSP-PS-S-"
    "--S--P-PSPSP-----------PSP---P----SP---P---P-PSP--SPS-------S-SPSP--S-SPSPSPSPSP"
    "--SP------S-SPS-SP-P----SPS-SP-P--SP-PS----P------S---------S---------------SP--"
    "--------------S-----------SPSP-P---P-P-----P---P-PSP---P------------------------"
    "SP---------------PSPSPSPSP--------S-SPS-SPS-SPS-S-SPSP"
)
AFFIX_COUNT = 187
assert len(AFFIX_FLAGS) == 2 * AFFIX_COUNT


def build_affix_infos():
    rows = []
    for i in range(AFFIX_COUNT):
        s, p = AFFIX_FLAGS[2 * i], AFFIX_FLAGS[2 * i + 1]
        rows.append({"id": i, "sign": s == "S", "percentage": p == "P"})
    return rows


def is_pct(aid):
    return AFFIX_FLAGS[2 * aid + 1] == "P"


# ---------------------------------------------------------------------------------------------
# skills: (type, target, cost, values, limit). 999 = unlimited. Costs are paid in action points
# (every actor starts a battle with 1 and gains 1 per rest, at most 5).
# ---------------------------------------------------------------------------------------------

UNLIMITED = 999
SKILLS = [
    # id: type, target, cost, values, limit
    (ANIM_ATTACK, T_ENEMY, 1, [1.8], 3),          # 0 heavy strike
    (ANIM_BUFF, T_FRIEND, 2, [0.25], 3),          # 1 heal by own max HP
    (ANIM_BUFF, T_FRIEND, 1, [6], UNLIMITED),     # 2 speed stacks
    (ANIM_ATTACK, T_ALL, 2, [0.9], 3),            # 3 thunder on every enemy
    (ANIM_BUFF, T_FRIEND, 1, [1.5], 4),           # 4 heal by attack
    (ANIM_BUFF, T_ENEMY, 1, [0.5], UNLIMITED),    # 5 taunt one
    (ANIM_ATTACK, T_ENEMY, 2, [1.2, 2], 2),       # 6 strike + disarm
    (ANIM_BUFF, T_SELF, 1, [], 2),                # 7 double force
    (ANIM_ATTACK, T_ENEMY, 2, [0.3, 3], 2),       # 8 strike by max HP, kill -> lasting max HP
    (ANIM_BUFF, T_FRIEND, 1, [5], 3),             # 9 attack stacks
    (ANIM_ATTACK, T_ALL, 3, [1.2], 2),            # 10 fire explosion
    (ANIM_BUFF, T_FRIEND, 1, [0.6], 3),           # 11 regeneration by attack
    (ANIM_BUFF, T_ALL, 2, [0.3], UNLIMITED),      # 12 taunt all
    (ANIM_ATTACK, T_ENEMY, 2, [1.2, 2], 2),       # 13 strike + silence
    (ANIM_ATTACK, T_ENEMY, 1, [2.2], UNLIMITED),  # 14 blood strike (costs 10 % health)
    (ANIM_BUFF, T_SELF, 2, [0.3], 3),             # 15 shield by max HP, draws that much hate
    (ANIM_BUFF, T_FRIEND, 3, [4], 2),             # 16 attack stacks for every friend
    (ANIM_ATTACK, T_ALL, 2, [0.8], UNLIMITED),    # 17 blood magic on every enemy
    (ANIM_BUFF, T_FRIEND, 3, [0.8], 2),           # 18 heal every friend
    (ANIM_BUFF, T_ALL, 1, [0.6], UNLIMITED),      # 19 blood taunt on every enemy
    (ANIM_ATTACK, T_ENEMY, 3, [1.0, 1], 2),       # 20 strike + stun
    (ANIM_ATTACK, T_ENEMY, 1, [0.8], 2),          # 21 all-in strike
    (ANIM_BUFF, T_FRIEND, 2, [10], 3),            # 22 shield for every friend
    (ANIM_BUFF, T_SELF, 1, [], 3),                # 23 all-in summon (row = points - 1)
    (ANIM_ATTACK, T_ALL, 1, [0.45], 2),           # 24 all-in meteor
    (ANIM_BUFF, T_FRIEND, 1, [0.7], 2),           # 25 all-in heal
    (ANIM_BUFF, T_ENEMY, 1, [0.25], 2),           # 26 all-in taunt
    (ANIM_BUFF, T_ALL, 2, [2], 2),                # 27 vulnerability on every enemy
    (ANIM_BUFF, T_ENEMY, 1, [3], 3),              # 28 vulnerability on one
    (ANIM_BUFF, T_ENEMY, 1, [4], 3),              # 29 lower attack
    (ANIM_BUFF, T_ENEMY, 1, [4], 3),              # 30 frailty
    (ANIM_BUFF, T_ENEMY, 1, [2], 3),              # 31 exhaustion
    (ANIM_BUFF, T_SELF, 1, [], 2),                # 32 double shield
    (ANIM_BUFF, T_FRIEND, 2, [2], 2),             # 33 anger + agility
    (ANIM_BUFF, T_FRIEND, 1, [2], 3),             # 34 agility
    (ANIM_BUFF, T_FRIEND, 1, [2, 2], 2),          # 35 wisdom + action points
    (ANIM_BUFF, T_FRIEND, 1, [2], 3),             # 36 piety
    (ANIM_BUFF, T_FRIEND, 1, [2], 3),             # 37 dodge
    (ANIM_BUFF, T_ENEMY, 1, [], 2),               # 38 double poison
    (ANIM_BUFF, T_ENEMY, 1, [2], 3),              # 39 inability
    (ANIM_BUFF, T_FRIEND, 1, [1.0, 1], 2),        # 40 dexterity + action point
    (ANIM_ATTACK, T_ENEMY, 1, [1.5, 2], 3),       # 41 strike, a kill pays gold
    (ANIM_BUFF, T_SELF, 1, [2.0], UNLIMITED),     # 42 defend wave
    (ANIM_BUFF, T_SELF, 2, [1.5, 1.0], 3),        # 43 defend wave + quake
    (ANIM_BUFF, T_SELF, 1, [1.5, 2], UNLIMITED),  # 44 defend wave + forbear
    (ANIM_ATTACK, T_SELF, 0, [], 0),              # 45 no skill (brutes)
    (ANIM_BUFF, T_SELF, 0, [], 0),                # 46 no effect
    (ANIM_ATTACK, T_ENEMY, 2, [0.7, 3], 3),       # 47 arrow volley
    (ANIM_ATTACK, T_ENEMY, 1, [0.5], 2),          # 48 all-in arrow storm (2 arrows per point)
    (ANIM_BUFF, T_SELF, 0, [], 0),                # 49 no effect
    (ANIM_BUFF, T_ALL, 2, [1], 2),                # 50 exhaustion on every enemy
    (ANIM_BUFF, T_ALL, 2, [1], 2),                # 51 inability on every enemy
    (ANIM_BUFF, T_ALL, 2, [0.4], 2),              # 52 poison cloud by attack
]
NO_SKILL = 45
HEAL_SKILLS = {1, 4, 11, 18, 25}
# how many numbers each catalogue effect reads
SKILL_ARITY = {7: 0, 23: 0, 32: 0, 38: 0, 45: 0, 46: 0, 49: 0,
               6: 2, 8: 2, 13: 2, 20: 2, 35: 2, 40: 2, 41: 2, 43: 2, 44: 2, 47: 2}
SKILL_TARGET_RULE = {  # target kinds that fit each effect
    "friend": {1, 2, 4, 9, 11, 16, 18, 22, 25, 33, 34, 35, 36, 37, 40},
    "self": {7, 15, 23, 32, 42, 43, 44, 45, 46, 49},
    "enemy": {0, 5, 6, 8, 13, 14, 20, 21, 26, 28, 29, 30, 31, 38, 39, 41, 47, 48},
    "all": {3, 10, 12, 17, 19, 24, 27, 50, 51, 52},
}


def build_skills():
    rows = []
    for i, (typ, tgt, cost, values, limit) in enumerate(SKILLS):
        rows.append({"id": i, "type": typ, "target": tgt, "cost": cost,
                     "values": [num(v) for v in values], "limit": limit})
    return rows


# ---------------------------------------------------------------------------------------------
# buffs: one row per BuffGuide value. Buffs that are used up by their own rule do not decay;
# timed states lose a stack per own turn; the stat stacks may go negative so debuffs bite.
# ---------------------------------------------------------------------------------------------

BUFFS = [
    (BT_DEGRESSION, BE_NEG),   # 0 exhaustion
    (BT_NORMAL, BE_POS),       # 1 shield
    (BT_NORMAL, BE_POS),       # 2 force
    (BT_NORMAL, BE_POS),       # 3 dodge
    (BT_DEGRESSION, BE_NEG),   # 4 frailty
    (BT_NORMAL, BE_NEG),       # 5 poison (loses a stack per turn start by itself)
    (BT_DEGRESSION, BE_NEG),   # 6 inability
    (BT_DEGRESSION, BE_NEG),   # 7 vulnerability
    (BT_DEGRESSION, BE_POS),   # 8 anger
    (BT_DEGRESSION, BE_POS),   # 9 agility
    (BT_NORMAL, BE_POS),       # 10 wisdom (one per skill used)
    (BT_NORMAL, BE_POS),       # 11 adamancy (one per defence)
    (BT_NORMAL, BE_POS),       # 12 regeneration (one per turn start)
    (BT_NORMAL, BE_POS),       # 13 piety (one per skill used)
    (BT_DEGRESSION, BE_NEG),   # 14 disarm
    (BT_DEGRESSION, BE_NEG),   # 15 silence
    (BT_NORMAL, BE_NEG),       # 16 dizziness (one per lost turn)
    (BT_PORN, BE_BOTH),        # 17 attack
    (BT_PORN, BE_BOTH),        # 18 speed
    (BT_NORMAL, BE_POS),       # 19 dexterity (cleared at turn start)
    (BT_NORMAL, BE_NEG),       # 20 yin
    (BT_NORMAL, BE_NEG),       # 21 yang
    (BT_PORN, BE_BOTH),        # 22 defense
    (BT_PORN, BE_BOTH),        # 23 maxHP
    (BT_PORN, BE_BOTH),        # 24 magic
    (BT_NORMAL, BE_POS),       # 25 therapy
    (BT_NORMAL, BE_POS),       # 26 jian
    (BT_NORMAL, BE_POS),       # 27 calmness
    (BT_NORMAL, BE_POS),       # 28 quake
    (BT_NORMAL, BE_POS),       # 29 forbear
    (BT_NORMAL, BE_POS),       # 30 damnation
    (BT_NORMAL, BE_NEG),       # 31 carditis
    (BT_NORMAL, BE_POS),       # 32 onemind
    (BT_NORMAL, BE_NEG),       # 33 patience
    (BT_EMPTY, BE_BOTH),       # 34 count
    (BT_NORMAL, BE_NEG),       # 35 confused
    (BT_NORMAL, BE_NEG),       # 36 depressed
    (BT_NORMAL, BE_NEG),       # 37 anxiety
    (BT_NORMAL, BE_POS),       # 38 positive
    (BT_NORMAL, BE_NEG),       # 39 negative
    (BT_NORMAL, BE_POS),       # 40 life
    (BT_NORMAL, BE_NEG),       # 41 death
    (BT_NORMAL, BE_BOTH),      # 42 dissocial
    (BT_NORMAL, BE_BOTH),      # 43 openminded
    (BT_NORMAL, BE_POS),       # 44 earth
    (BT_NORMAL, BE_POS),       # 45 water
    (BT_NORMAL, BE_POS),       # 46 fire
    (BT_NORMAL, BE_POS),       # 47 wind
    (BT_DEGRESSION, BE_BOTH),  # 48 time: one stack per own turn, so summons expire
]


def build_buffs():
    assert len(BUFFS) == 49
    return [{"id": i, "type": t, "effect": e} for i, (t, e) in enumerate(BUFFS)]


# ---------------------------------------------------------------------------------------------
# weaponMasterys: two schools per weapon type; values are per mastery level (heroes hold 1-3).
# ---------------------------------------------------------------------------------------------

MASTERIES = [
    (MELEE, [(0, 1), (24, 0.02)]),      # 0 blade: attack, crit
    (MELEE, [(31, 0.03), (6, 1)]),      # 1 guard: block, defence
    (SHIELD, [(6, 1), (2, 5)]),         # 2 shield wall: defence, health
    (SHIELD, [(30, 0.03), (8, 2)]),     # 3 shield bash: counter, hate
    (BOW, [(24, 0.03), (0, 1)]),        # 4 aim: crit, attack
    (BOW, [(28, 0.04), (4, 1)]),        # 5 volley: double shot, speed
    (QUIVER, [(38, 1), (33, 0.02)]),    # 6 barbed arrows: damage, stun
    (QUIVER, [(4, 1), (64, 0.5)]),      # 7 light quiver: speed, opening dodge
    (STAFF, [(12, 2), (13, 0.04)]),     # 8 arcana: skill damage
    (STAFF, [(74, 2), (75, 0.05)]),     # 9 mending: healing
    (AXE, [(1, 0.04), (16, 2)]),        # 10 cleave: attack %, execute
    (AXE, [(44, 0.02), (2, 3)]),        # 11 brute: damage from health, health
    (KNIFE, [(56, 0.4), (26, 0.04)]),   # 12 venom: poison, life steal
    (KNIFE, [(28, 0.05), (25, 0.05)]),  # 13 flurry: double strike, crit damage
    (WAND, [(81, 0.03), (12, 1)]),      # 14 focus: skill crit, skill damage
    (WAND, [(177, 2), (181, 8)]),       # 15 binding: summoned allies' attack and health
]


def build_masteries():
    return [{"id": i, "weaponType": t, "affix": AVS(*a)} for i, (t, a) in enumerate(MASTERIES)]


JOB_WEAPONS = {WARRIOR: {MELEE, SHIELD, AXE}, ARCHER: {BOW, QUIVER, KNIFE},
               ELEMENTALIST: {STAFF, WAND}, DUELIST: {MELEE, KNIFE, AXE}}

# ---------------------------------------------------------------------------------------------
# heros. Base statistics by job at quality 0, raised by quality; each hero then has its own
# skill, masteries, starting hate, talents (per profile level 0-5) and its special improvements
# (`prop`, offered at every fifth improvement choice of a run).
# ---------------------------------------------------------------------------------------------

JOB_BASE = {  # attack, max HP, speed, defence, begin hate
    WARRIOR: (10, 100, 9, 5, 40),
    ARCHER: (12, 70, 12, 2, 10),
    ELEMENTALIST: (10, 65, 10, 2, 5),
    DUELIST: (13, 75, 11, 3, 20),
}
JOB_HP_STEP = {WARRIOR: 14, ARCHER: 9, ELEMENTALIST: 8, DUELIST: 10}

# id: (key, job, quality, skill, masteries, stat tweak (atk, hp, spd, def, hate), talents, prop)
HEROES = {
    0: ("garrick", WARRIOR, 1, 5, [(2, 2), (3, 1), (0, 1)], (0, 10, 0, 1, 15),
        [(2, 4), (8, 1)], [(10, 30), (133, 0.1), (3, 0.1)]),
    1: ("sylvie", ARCHER, 1, 28, [(4, 2), (7, 1)], (0, 0, 1, 0, 0),
        [(4, 0.4), (24, 0.01)], [(5, 0.1), (64, 2), (24, 0.08)]),
    2: ("oren", ELEMENTALIST, 1, 11, [(9, 2), (14, 1)], (0, 5, 0, 0, 0),
        [(74, 1), (116, 1)], [(116, 8), (86, 0.15), (75, 0.15)]),
    3: ("vex", DUELIST, 1, 0, [(0, 2), (13, 1)], (1, 0, 0, 0, 0),
        [(0, 0.6), (25, 0.04)], [(25, 0.3), (24, 0.08), (50, 1)]),
    4: ("bram", WARRIOR, 0, 15, [(2, 2), (0, 1)], (0, 0, 0, 0, 0),
        [(2, 3), (31, 0.01)], [(3, 0.1), (80, 10), (10, 20)]),
    5: ("lina", ELEMENTALIST, 0, 4, [(9, 2), (14, 1)], (0, 5, 0, 0, 0),
        [(74, 1), (75, 0.02)], [(75, 0.15), (42, 0.5), (39, 1)]),
    6: ("tobin", ARCHER, 0, 47, [(4, 1), (6, 1)], (0, 0, 0, 0, 0),
        [(24, 0.01), (0, 1)], [(24, 0.08), (28, 0.1), (38, 3)]),
    7: ("kest", DUELIST, 0, 41, [(12, 1), (0, 1)], (0, 0, 1, 0, 0),
        [(26, 0.02), (92, 0.02)], [(26, 0.1), (92, 0.2), (4, 3)]),
    8: ("wren", ELEMENTALIST, 0, 3, [(8, 2), (14, 1)], (1, 0, 0, 0, 0),
        [(12, 1), (13, 0.02)], [(13, 0.15), (81, 0.08), (118, 0.1)]),
    9: ("hilda", WARRIOR, 0, 42, [(1, 1), (2, 1), (11, 1)], (0, 10, -1, 1, 5),
        [(6, 0.4), (58, 0.4)], [(7, 0.15), (95, 0.5), (58, 2)]),
    10: ("rook", ARCHER, 1, 31, [(5, 1), (6, 2)], (0, 0, 0, 0, 0),
         [(33, 0.01), (38, 0.4)], [(33, 0.06), (117, 1), (100, 1)]),
    11: ("mara", DUELIST, 1, 7, [(13, 2), (10, 1)], (1, 0, 0, 0, 0),
         [(60, 2), (43, 0.04)], [(60, 8), (43, 0.2), (28, 0.1)]),
    12: ("ember", ELEMENTALIST, 1, 10, [(8, 2), (15, 1)], (1, 0, 0, 0, 0),
         [(12, 1.2), (39, 0.1)], [(39, 1), (12, 6), (175, 1)]),
    13: ("aldous", WARRIOR, 2, 44, [(1, 2), (2, 2), (0, 1)], (1, 0, 0, 0, 0),
         [(30, 0.02), (65, 0.04)], [(30, 0.1), (65, 0.3), (31, 0.1)]),
    14: ("nyx", ARCHER, 2, 13, [(4, 2), (6, 2)], (1, 0, 1, 0, 0),
         [(15, 0.03), (24, 0.015)], [(15, 0.25), (129, 15), (24, 0.08)]),
    15: ("maren", ELEMENTALIST, 2, 18, [(9, 3), (14, 1)], (0, 10, 0, 0, 0),
         [(75, 0.03), (72, 0.03)], [(135, 0.5), (122, 1), (75, 0.15)]),
    16: ("masked", DUELIST, 2, 34, [(13, 2), (0, 2)], (1, 0, 1, 0, 0),
         [(39, 0.1), (28, 0.02)], [(39, 1), (84, 1), (40, 1)]),
    17: ("ravik", DUELIST, 2, 14, [(12, 2), (11, 1), (0, 1)], (0, 10, 0, 0, 0),
         [(26, 0.03), (27, 0.04)], [(26, 0.12), (27, 0.3), (23, 0.3)]),
    18: ("quill", ELEMENTALIST, 2, 23, [(15, 3), (14, 1)], (0, 0, 0, 0, 0),
         [(177, 0.8), (181, 3)], [(184, 1), (178, 0.2), (182, 0.2)]),
    19: ("fenna", ARCHER, 2, 40, [(5, 2), (7, 2)], (0, 0, 2, 0, 0),
         [(5, 0.02), (141, 0.01)], [(141, 0.1), (21, 0.2), (5, 0.1)]),
    20: ("brakka", WARRIOR, 3, 19, [(2, 3), (11, 2), (3, 1)], (0, 20, 0, 0, 10),
         [(3, 0.02), (61, 0.02)], [(61, 0.15), (37, 0.3), (77, 0.08)]),
    21: ("corvin", ARCHER, 3, 48, [(4, 3), (6, 2)], (2, 0, 0, 0, 0),
         [(25, 0.05), (24, 0.015)], [(25, 0.4), (40, 1), (15, 0.3)]),
    22: ("selvane", ELEMENTALIST, 3, 36, [(8, 3), (14, 2)], (2, 0, 0, 0, 0),
         [(13, 0.03), (78, 0.04)], [(78, 0.3), (105, 10), (39, 1)]),
    23: ("iris", ELEMENTALIST, 3, 25, [(9, 3), (14, 2)], (0, 10, 0, 0, 0),
         [(75, 0.03), (84, 0.1)], [(84, 1), (74, 6), (42, 0.5)]),
    24: ("veyra", DUELIST, 3, 38, [(12, 3), (13, 2)], (0, 0, 1, 0, 0),
         [(56, 0.3), (143, 0.02)], [(56, 1), (143, 0.2), (62, 1)]),
    25: ("oskar", WARRIOR, 3, 43, [(2, 3), (1, 2), (10, 1)], (0, 10, 0, 2, 10),
         [(90, 0.6), (6, 0.6)], [(90, 5), (131, 1), (95, 0.8)]),
    26: ("lark", ARCHER, 3, 50, [(5, 3), (7, 2)], (0, 0, 1, 0, 0),
         [(69, 0.3), (4, 0.4)], [(69, 2), (186, 0.05), (5, 0.1)]),
    27: ("kaida", DUELIST, 3, 30, [(13, 3), (0, 2)], (1, 0, 1, 0, 0),
         [(33, 0.015), (117, 0.2)], [(117, 1), (33, 0.08), (28, 0.1)]),
    28: ("valdris", WARRIOR, 4, 22, [(2, 3), (3, 2), (0, 2)], (0, 10, 0, 1, 15),
         [(47, 0.3), (2, 5)], [(47, 2), (144, 0.2), (80, 20)]),
    29: ("sable", ARCHER, 4, 27, [(4, 3), (5, 3)], (1, 0, 1, 0, 0),
         [(24, 0.02), (17, 0.03)], [(17, 0.25), (16, 8), (24, 0.1)]),
    30: ("gorm", WARRIOR, 4, 32, [(2, 3), (11, 3)], (0, 30, -1, 2, 20),
         [(80, 3), (2, 6)], [(80, 25), (128, 2), (3, 0.15)]),
    31: ("yune", ELEMENTALIST, 4, 35, [(8, 3), (14, 3)], (0, 0, 1, 0, 0),
         [(97, 0.02), (81, 0.02)], [(97, 0.15), (123, 1), (70, 1)]),
    32: ("morrigan", ELEMENTALIST, 4, 52, [(8, 3), (14, 2)], (1, 0, 0, 0, 0),
         [(12, 1.5), (62, 0.1)], [(62, 1), (143, 0.15), (13, 0.2)]),
    33: ("elowen", ARCHER, 4, 47, [(4, 3), (6, 3), (5, 2)], (2, 0, 1, 0, 0),
         [(24, 0.02), (29, 0.1)], [(29, 1), (28, 0.15), (25, 0.4)]),
    34: ("rhogar", DUELIST, 4, 9, [(11, 3), (10, 3)], (0, 30, -1, 1, 10),
         [(44, 0.01), (2, 5)], [(44, 0.05), (52, 0.04), (37, 0.3)]),
    35: ("seraphine", WARRIOR, 4, 26, [(2, 3), (3, 3)], (0, 10, 0, 2, 30),
         [(10, 6), (133, 0.02)], [(11, 0.5), (133, 0.15), (96, 20)]),
    36: ("ash", ARCHER, 4, 37, [(5, 3), (7, 3)], (0, 0, 2, 0, 0),
         [(64, 0.3), (130, 0.2)], [(130, 1), (48, 1), (64, 2)]),
    37: ("lumen", ELEMENTALIST, 4, 1, [(9, 3), (15, 2)], (0, 15, 0, 0, 0),
         [(86, 0.03), (59, 0.02)], [(59, 0.15), (86, 0.2), (73, 5)]),
    38: ("zephra", DUELIST, 4, 21, [(13, 3), (0, 2), (12, 2)], (1, 0, 2, 0, 0),
         [(28, 0.02), (39, 0.1)], [(39, 1), (28, 0.12), (132, 20)]),
    39: ("grimm", DUELIST, 4, 33, [(13, 3), (12, 3)], (0, 0, 0, 0, 0),
         [(145, 0.01), (92, 0.03)], [(145, 0.1), (92, 0.3), (24, 0.1)]),
    40: ("aurelian", ELEMENTALIST, 4, 24, [(8, 3), (14, 3)], (2, 0, 0, 0, 0),
         [(13, 0.03), (105, 1)], [(105, 12), (78, 0.3), (39, 1)]),
    41: ("bjorn", WARRIOR, 4, 8, [(11, 3), (10, 2), (2, 1)], (2, 20, -1, 0, 10),
         [(44, 0.008), (3, 0.02)], [(44, 0.04), (3, 0.12), (167, 1)]),
    42: ("isolde", ARCHER, 4, 20, [(4, 3), (5, 2), (6, 2)], (1, 0, 1, 0, 0),
         [(117, 0.2), (4, 0.5)], [(117, 1), (24, 0.1), (103, 3)]),
    43: ("kael", DUELIST, 4, 6, [(13, 3), (10, 2), (0, 2)], (1, 0, 2, 0, 0),
         [(53, 0.4), (106, 0.4)], [(106, 2), (53, 3), (24, 0.1)]),
}
JOB_MAIN_HAND = {WARRIOR: 1, ARCHER: 1, ELEMENTALIST: 1, DUELIST: 2}


def hero_stats(job, q, tweak):
    a, h, s, d, hate = JOB_BASE[job]
    da, dh, ds, dd, dhate = tweak
    attack = a + round(1.5 * q) + da
    maxhp = h + JOB_HP_STEP[job] * q + dh
    speed = s + q // 2 + ds
    defense = d + q // 2 + dd
    return PROP(attack, maxhp, speed, defense), hate + 5 * q + dhate


def build_heroes():
    rows = []
    for i in range(len(HEROES)):
        key, job, q, skill, mast, tweak, talents, prop = HEROES[i]
        prop_rec, hate = hero_stats(job, q, tweak)
        rows.append({
            "id": i, "job": job, "skillId": skill,
            "hairId": (i * 7) % 12 + 1, "faceId": (i * 5) % 8 + 1,
            "mainHandId": JOB_MAIN_HAND[job] + (i % 3),
            "quality": q, "beginHate": hate,
            "weaponMasteryData": [{"id": m, "level": lv} for m, lv in mast],
            "property": prop_rec,
            "talents": AVS(*talents),
            "prop": AVS(*prop),
        })
    return rows


HERO_ID = {v[0]: k for k, v in HEROES.items()}

# ---------------------------------------------------------------------------------------------
# summoneds: skill 23 summons row (action points spent - 1), so the rows grow with the points.
# Their base statistics do not scale; items with affixes 177-182 carry them through a run.
# ---------------------------------------------------------------------------------------------

SUMMONS = [
    # skill, behaviour, talent, (atk, hp, spd, def)
    (NO_SKILL, B_ATTACK, [(24, 0.1)], (9, 45, 13, 2)),                    # 0 spirit wolf
    (12, B_SKILL, [(39, 1), (58, 4)], (6, 110, 8, 8)),                    # 1 stone sentinel
    (4, B_SKILL, [(39, 1), (75, 0.2)], (10, 50, 12, 2)),                  # 2 healing sprite
    (NO_SKILL, B_ATTACK, [(54, 0.5), (1, 0.1)], (18, 90, 12, 4)),         # 3 flame drake
    (3, B_SKILL, [(37, 0.5), (39, 2)], (24, 150, 15, 6)),                 # 4 storm phoenix
]


def build_summons():
    rows = []
    for i, (skill, beh, talent, st) in enumerate(SUMMONS):
        rows.append({"id": i, "skillId": skill, "behaviour": beh, "talent": AVS(*talent),
                     "property": PROP(*st)})
    return rows

# ---------------------------------------------------------------------------------------------
# enemys. Four stages, each with ordinary (0), elite (1) and boss (2) kinds. Ids 83 and 93 are
# the skeletons that affix 158 raises; they are fodder-strength so any stage can summon them.
# (key, type, skill, behaviour, attack, max HP, speed, defence, talents)
# ---------------------------------------------------------------------------------------------

O, EL, BO = 0, 1, 2
N = NO_SKILL
STAGE_ENEMIES = [
    [  # stage 0: the Greenwood outskirts
        ("wolf", O, N, B_ATTACK, 7, 38, 12, 1, [(28, 0.1)]),
        ("slime", O, N, B_ATTACK, 5, 55, 7, 2, [(55, 1)]),
        ("goblin_scout", O, N, B_ATTACK, 7, 40, 11, 1, [(24, 0.1)]),
        ("goblin_shaman", O, 4, B_HEAL, 6, 40, 9, 1, []),
        ("thug", O, N, B_ATTACK, 8, 50, 9, 2, [(30, 0.1)]),
        ("bandit_archer", O, N, B_ATTACK, 9, 35, 10, 1, [(38, 1)]),
        ("rat", O, N, B_ATTACK, 5, 30, 13, 0, [(56, 1)]),
        ("sporeling", O, 31, B_MIX, 5, 45, 8, 1, [(148, 1)]),
        ("boar", O, N, B_ATTACK, 9, 55, 8, 2, [(60, 5)]),
        ("kobold", O, 22, B_DEFEND, 5, 50, 8, 4, []),
        ("frog", O, N, B_ATTACK, 6, 40, 10, 1, [(33, 0.08)]),
        ("thornling", O, N, B_ATTACK, 6, 45, 9, 2, [(89, 0.2)]),
        ("cutthroat", O, N, B_ATTACK, 10, 38, 12, 1, [(16, 3)]),
        ("crows", O, N, B_ATTACK, 4, 28, 15, 0, [(64, 1)]),
        ("hedge_witch", O, 29, B_MIX, 6, 40, 9, 1, [(119, 5)]),
        ("alpha_wolf", EL, N, B_ATTACK, 12, 120, 13, 3, [(28, 0.2), (49, 3), (114, 10)]),
        ("goblin_warchief", EL, 16, B_MIX, 11, 130, 10, 4, [(39, 1), (46, 1)]),
        ("bandit_captain", EL, N, B_ATTACK, 13, 140, 11, 4, [(30, 0.2), (65, 0.3), (113, 20)]),
        ("swamp_hag", EL, 52, B_MIX, 9, 110, 10, 2, [(39, 1), (62, 1)]),
        ("treant", EL, N, B_ATTACK, 10, 200, 6, 6, [(58, 4), (90, 3)]),
        ("stalker", EL, N, B_ATTACK, 14, 90, 14, 2, [(149, 3), (64, 2)]),
        ("bear_king", BO, 20, B_MIX, 16, 380, 9, 6, [(39, 2), (63, 0.3), (52, 0.05)]),
        ("goblin_king", BO, 16, B_MIX, 14, 330, 10, 5, [(39, 2), (47, 2), (121, 15)]),
        ("bandit_lord", BO, N, B_ATTACK, 17, 320, 11, 5, [(26, 0.3), (150, 2), (28, 0.15)]),
    ],
    [  # stage 1: the Drowned Crypts
        ("ghoul", O, N, B_ATTACK, 13, 80, 10, 3, [(26, 0.25)]),
        ("spider", O, N, B_ATTACK, 12, 70, 13, 2, [(56, 2)]),
        ("acolyte", O, 4, B_HEAL, 11, 70, 10, 2, []),
        ("bone_archer", O, N, B_ATTACK, 14, 60, 12, 2, [(24, 0.15)]),
        ("zombie", O, N, B_ATTACK, 12, 120, 7, 4, [(155, 1)]),
        ("wraith", O, N, B_ATTACK, 13, 60, 14, 1, [(64, 2), (77, 0.1)]),
        ("plague_rats", O, N, B_ATTACK, 9, 50, 15, 0, [(56, 2), (62, 0.5)]),
        ("zealot", O, 17, B_MIX, 12, 70, 10, 2, [(39, 1)]),
        ("crypt_guard", O, N, B_ATTACK, 12, 110, 8, 6, [(131, 2), (31, 0.2)]),
        ("wisp", O, 39, B_MIX, 10, 45, 16, 1, [(104, 1)]),
        ("troll", O, N, B_ATTACK, 15, 140, 7, 4, [(107, 10), (116, 6)]),
        ("gravedigger", O, N, B_ATTACK, 13, 80, 9, 3, [(117, 1)]),
        ("banshee", O, 50, B_MIX, 11, 60, 13, 1, [(39, 1)]),
        ("leech", O, N, B_ATTACK, 10, 65, 11, 2, [(26, 0.5)]),
        ("cursed_knight", O, N, B_ATTACK, 15, 100, 9, 5, [(37, 0.3)]),
        ("necromancer", EL, 17, B_MIX, 16, 200, 10, 3, [(158, 3), (39, 1)]),
        ("matriarch", EL, N, B_ATTACK, 19, 230, 12, 4, [(56, 3), (143, 0.3), (148, 2)]),
        ("death_knight", EL, N, B_ATTACK, 22, 280, 9, 8, [(89, 0.3), (37, 0.25), (113, 30)]),
        ("ghost_bride", EL, N, B_ATTACK, 18, 180, 13, 2, [(151, 1), (119, 10)]),
        ("coven_mother", EL, 27, B_MIX, 16, 200, 11, 3, [(39, 1), (161, 1)]),
        ("gargoyle", EL, N, B_ATTACK, 20, 260, 8, 10, [(138, 0.05), (146, 1), (95, 0.5)]),
        ("lich", BO, 24, B_MIX, 24, 650, 10, 6, [(158, 2), (39, 1), (152, 1)]),
        ("hydra", BO, N, B_ATTACK, 26, 700, 9, 6, [(28, 0.3), (29, 1), (37, 0.3), (56, 2)]),
        ("grave_warden", BO, 51, B_MIX, 24, 620, 11, 7, [(145, 0.25), (154, 1), (39, 1)]),
    ],
    [  # stage 2: the Emberpeak
        ("berserker", O, N, B_ATTACK, 22, 150, 11, 4, [(52, 0.05), (23, 0.3)]),
        ("fire_imp", O, N, B_ATTACK, 18, 100, 15, 2, [(108, 1)]),
        ("frost_sprite", O, N, B_ATTACK, 18, 100, 14, 2, [(109, 1)]),
        ("orc_shaman", O, 18, B_HEAL, 18, 130, 10, 3, [(39, 2)]),
        ("lava_golem", O, N, B_ATTACK, 24, 240, 7, 9, [(90, 6), (77, 0.1)]),
        ("wyrmling", O, N, B_ATTACK, 22, 160, 12, 5, [(33, 0.1)]),
        ("orc_archer", O, N, B_ATTACK, 24, 120, 12, 3, [(24, 0.2), (25, 0.3)]),
        ("salamander", O, N, B_ATTACK, 20, 140, 13, 4, [(56, 3)]),
        ("obsidian_sentinel", O, 22, B_DEFEND, 16, 220, 8, 10, [(39, 1), (82, 8)]),
        ("harpy", O, N, B_ATTACK, 19, 110, 17, 2, [(28, 0.25), (124, 5)]),
        ("ember_bat", O, N, B_ATTACK, 16, 80, 18, 1, [(26, 0.4)]),
        ("orc_drummer", O, 2, B_SKILL, 15, 140, 10, 4, [(69, 3)]),
        ("magma_slime", O, N, B_ATTACK, 18, 200, 8, 5, [(148, 3), (55, 2)]),
        ("cinder_cultist", O, 10, B_MIX, 20, 120, 11, 3, [(39, 2)]),
        ("stone_troll", O, N, B_ATTACK, 26, 230, 8, 6, [(107, 20), (131, 3)]),
        ("warlord", EL, N, B_ATTACK, 32, 420, 11, 8, [(46, 3), (67, 8), (160, 0.2)]),
        ("djinn", EL, 10, B_MIX, 28, 360, 13, 5, [(39, 2), (137, 0.15), (81, 0.2)]),
        ("ice_witch", EL, 31, B_MIX, 26, 340, 12, 4, [(161, 1), (168, 0.02), (109, 1)]),
        ("red_dragon", EL, N, B_ATTACK, 34, 480, 12, 8, [(28, 0.2), (104, 2), (113, 40)]),
        ("colossus", EL, N, B_ATTACK, 30, 600, 6, 14, [(144, 0.4), (58, 10), (138, 0.03)]),
        ("twin_blade", EL, N, B_ATTACK, 30, 300, 16, 4, [(149, 2), (28, 0.3), (114, 20)]),
        ("molten_king", BO, 24, B_MIX, 38, 1200, 10, 10, [(39, 1), (47, 5), (137, 0.12), (82, 20)]),
        ("frost_queen", BO, 50, B_MIX, 35, 1000, 12, 8, [(39, 1), (162, 1), (168, 0.015), (149, 3)]),
        ("overlord", BO, 16, B_MIX, 40, 1250, 10, 9, [(39, 2), (46, 4), (63, 0.3), (160, 0.3), (112, 50)]),
    ],
    [  # stage 3: the Abyssal Spire (reached only by elite hunters)
        ("void_imp", O, N, B_ATTACK, 28, 180, 16, 3, [(24, 0.2)]),
        ("abyss_hound", O, N, B_ATTACK, 32, 220, 15, 4, [(28, 0.25), (49, 5)]),
        ("chaos_acolyte", O, 25, B_HEAL, 26, 200, 11, 4, []),
        ("hellfire_archer", O, N, B_ATTACK, 34, 180, 13, 3, [(24, 0.25), (16, 10)]),
        ("bone_colossus", O, N, B_ATTACK, 30, 400, 7, 12, [(89, 0.3)]),
        ("soul_eater", O, N, B_ATTACK, 30, 240, 13, 4, [(26, 0.5), (51, 0.2)]),
        ("dread_knight", O, N, B_ATTACK, 36, 320, 10, 10, [(37, 0.3), (115, 3)]),
        ("void_weaver", O, 27, B_MIX, 28, 220, 12, 4, [(39, 1), (154, 1)]),
        ("pit_fiend", O, N, B_ATTACK, 38, 300, 11, 7, [(63, 0.3), (117, 1)]),
        ("shadow_wisp", O, N, B_ATTACK, 26, 150, 18, 2, [(64, 3), (104, 1)]),
        ("plague_bearer", O, N, B_ATTACK, 28, 280, 9, 5, [(56, 4), (62, 1)]),
        ("demon_sentry", O, 22, B_DEFEND, 26, 400, 8, 14, [(39, 1), (47, 8)]),
        ("abyss_warden", EL, N, B_ATTACK, 42, 700, 10, 12, [(149, 2), (138, 0.03), (82, 15)]),
        ("succubus", EL, 51, B_MIX, 40, 560, 15, 6, [(39, 1), (150, 2), (26, 0.4), (162, 1)]),
        ("doom_priest", EL, 17, B_MIX, 38, 600, 11, 6, [(39, 1), (158, 3), (155, 2)]),
        ("chaos_knight", EL, N, B_ATTACK, 42, 700, 11, 14, [(30, 0.3), (65, 0.5), (95, 1.0)]),
        ("hound_alpha", EL, N, B_ATTACK, 44, 650, 16, 8, [(28, 0.3), (29, 1), (114, 30)]),
        ("void_horror", EL, N, B_ATTACK, 40, 750, 12, 8, [(168, 0.02), (152, 1), (153, 1)]),
        ("malgareth", BO, 24, B_MIX, 48, 1500, 12, 15,
         [(39, 1), (37, 0.4), (158, 3), (46, 5), (151, 1), (137, 0.1)]),
        ("hollow_crown", BO, 51, B_MIX, 42, 1000, 11, 12, [(39, 1), (144, 0.3), (47, 10), (113, 50)]),
        ("weeping_blade", BO, N, B_ATTACK, 44, 850, 15, 8, [(28, 0.3), (26, 0.3), (149, 3)]),
        ("ashen_seraph", BO, 3, B_MIX, 50, 1800, 13, 12, [(39, 1), (116, 20), (162, 1), (168, 0.015)]),
    ],
]
SKELETONS = {
    83: ("skeleton_soldier", O, N, B_ATTACK, 12, 60, 10, 3, []),
    93: ("skeleton_archer", O, N, B_ATTACK, 14, 45, 12, 1, [(24, 0.1)]),
}


def allocate_enemies():
    """Stage blocks in order, ids 83 and 93 kept for the skeletons. Returns (rows, key->id, stage by id)."""
    queue = [(s, e) for s, block in enumerate(STAGE_ENEMIES) for e in block]
    total = len(queue) + len(SKELETONS)
    ordered, stage_of = [], {}
    for i in range(total):
        if i in SKELETONS:
            ordered.append(SKELETONS[i])
            stage_of[i] = None
        else:
            s, e = queue.pop(0)
            ordered.append(e)
            stage_of[i] = s
    assert not queue
    key_id = {}
    for i, e in enumerate(ordered):
        assert e[0] not in key_id, e[0]
        key_id[e[0]] = i
    return ordered, key_id, stage_of


# Tuning layer over the table above, per stage and kind (ordinary, elite, boss): factors on
# (attack, max HP). The hand-written rows keep the shape of each enemy; these factors set how hard
# a stage is for the party the game really grows (measured with `orvandel sim`, see README.md).
ENEMY_SCALE = {
    0: {O: (0.6, 0.8), EL: (0.45, 0.5), BO: (0.6, 0.55)},
    1: {O: (0.7, 0.85), EL: (0.7, 0.75), BO: (0.6, 0.6)},
    2: {O: (0.65, 0.8), EL: (0.65, 0.7), BO: (0.65, 0.6)},
    3: {O: (0.65, 0.8), EL: (0.65, 0.7), BO: (0.6, 0.55)},
}


def scaled(stage, typ, a, h):
    if stage is None:
        return a, h
    fa, fh = ENEMY_SCALE[stage][typ]
    return max(1, int(a * fa + 0.5)), max(1, int(h * fh + 0.5))


def build_enemies(ordered, stage_of):
    rows = []
    # Two plain attackers keep the two idle skills, so every skill row has an owner.
    idle = [46, 49]
    for i, (key, typ, skill, beh, a, h, s, d, talents) in enumerate(ordered):
        if skill == 45 and beh == B_ATTACK and typ == 0 and idle and i not in (83, 93):
            skill = idle.pop(0)
        a, h = scaled(stage_of[i], typ, a, h)
        rows.append({"id": i, "type": typ, "skillId": skill, "behaviour": beh,
                     "talent": AVS(*talents), "property": PROP(a, h, s, d)})
    assert not idle
    return rows


# ---------------------------------------------------------------------------------------------
# battles. Ordinary battles by tier (the tier follows the wins of the stage: 0 for the first
# three, 1 for the next three, 2 after that), elites and bosses per stage; the last stage has
# only elites and bosses. Line-ups name enemies by key.
# ---------------------------------------------------------------------------------------------

BATTLES = {
    0: {
        "ordinary": [
            [["wolf", "crows"], ["slime"], ["goblin_scout", "rat"], ["thug"], ["frog", "thornling"]],
            [["thug", "bandit_archer", "goblin_shaman"], ["sporeling", "slime", "rat"], ["boar", "frog"],
             ["cutthroat", "goblin_scout", "hedge_witch"], ["kobold", "thug"]],
            [["boar", "wolf", "wolf"], ["thug", "cutthroat", "bandit_archer", "goblin_shaman"],
             ["thornling", "sporeling", "slime", "hedge_witch"], ["kobold", "boar", "cutthroat"],
             ["goblin_scout", "goblin_scout", "goblin_shaman", "crows"]],
        ],
        "elite": [["alpha_wolf", "wolf", "wolf"], ["goblin_warchief", "goblin_scout", "goblin_shaman"],
                  ["bandit_captain", "thug", "bandit_archer"], ["swamp_hag", "sporeling", "slime"],
                  ["treant", "thornling"], ["stalker", "cutthroat"]],
        "boss": [["bear_king"], ["goblin_king", "goblin_scout", "goblin_shaman"],
                 ["bandit_lord", "thug"]],
    },
    1: {
        "ordinary": [
            [["ghoul", "spider"], ["zombie"], ["bone_archer", "wraith"], ["crypt_guard", "leech"],
             ["plague_rats", "plague_rats"]],
            [["ghoul", "zealot", "acolyte"], ["spider", "spider", "wisp"], ["troll", "bone_archer"],
             ["gravedigger", "zombie", "banshee"], ["cursed_knight", "leech", "acolyte"]],
            [["troll", "ghoul", "bone_archer", "acolyte"], ["crypt_guard", "zealot", "zealot", "wisp"],
             ["cursed_knight", "gravedigger", "banshee"], ["wraith", "wraith", "plague_rats", "leech"],
             ["zombie", "zombie", "spider", "banshee"]],
        ],
        "elite": [["necromancer", "acolyte"], ["matriarch", "spider", "spider"],
                  ["death_knight", "cursed_knight"], ["ghost_bride", "wraith", "wisp"],
                  ["coven_mother", "zealot", "banshee"], ["gargoyle", "crypt_guard"]],
        "boss": [["lich", "zealot"], ["hydra"], ["grave_warden", "crypt_guard", "gravedigger"]],
    },
    2: {
        "ordinary": [
            [["berserker", "ember_bat"], ["fire_imp", "frost_sprite"], ["lava_golem"], ["harpy", "wyrmling"],
             ["salamander", "orc_archer"]],
            [["berserker", "orc_archer", "orc_shaman"], ["fire_imp", "frost_sprite", "cinder_cultist"],
             ["magma_slime", "salamander", "ember_bat"], ["obsidian_sentinel", "berserker", "orc_archer"],
             ["orc_drummer", "harpy", "harpy"]],
            [["stone_troll", "berserker", "orc_shaman", "orc_drummer"],
             ["fire_imp", "fire_imp", "frost_sprite", "frost_sprite"],
             ["lava_golem", "cinder_cultist", "salamander"], ["wyrmling", "wyrmling", "orc_archer", "orc_shaman"],
             ["obsidian_sentinel", "stone_troll", "harpy", "ember_bat"]],
        ],
        "elite": [["warlord", "berserker", "orc_drummer"], ["djinn", "fire_imp", "cinder_cultist"],
                  ["ice_witch", "frost_sprite", "frost_sprite"], ["red_dragon", "wyrmling"],
                  ["colossus", "lava_golem", "magma_slime"], ["twin_blade", "harpy"]],
        "boss": [["molten_king", "salamander", "fire_imp"], ["frost_queen", "frost_sprite", "ice_witch"],
                 ["overlord", "berserker", "orc_shaman"]],
    },
    3: {
        "ordinary": [],
        "elite": [["abyss_warden", "void_imp", "hellfire_archer"], ["succubus", "soul_eater"],
                  ["doom_priest", "void_weaver"], ["chaos_knight", "dread_knight"],
                  ["hound_alpha", "abyss_hound"], ["void_horror", "shadow_wisp", "plague_bearer"],
                  ["chaos_knight", "pit_fiend", "bone_colossus"]],
        "boss": [["malgareth", "demon_sentry"], ["hollow_crown", "weeping_blade"],
                 ["ashen_seraph", "chaos_acolyte"]],
    },
}


def build_battles(key_id):
    rows = []

    def add(typ, stage, quality, lineup):
        rows.append({"id": len(rows), "type": typ, "level": stage, "quality": quality,
                     "enemys": [key_id[k] for k in lineup]})

    for stage in sorted(BATTLES):
        b = BATTLES[stage]
        for tier, lineups in enumerate(b["ordinary"]):
            for lu in lineups:
                add(0, stage, tier, lu)
        for lu in b["elite"]:
            add(1, stage, 0, lu)
        for lu in b["boss"]:
            add(2, stage, 0, lu)
    return rows

# ---------------------------------------------------------------------------------------------
# fetters: (key, colour, affix per stack). One stack for 3 copies, two for 6 or more.
# 0-20 belong to the equipment sets (five pieces = one stack; one gem more = two),
# 21-24 are the four elements (a side holding all four gets +40 % on every statistic),
# 25-29 are gem-and-belief fetters.
# ---------------------------------------------------------------------------------------------

FETTERS = [
    ("leather", "#A0522D", (2, 10)),
    ("woodsman", "#6B8E23", (4, 2)),
    ("militia", "#708090", (6, 2)),
    ("acolyte", "#F5DEB3", (75, 0.1)),
    ("scrapper", "#CD853F", (24, 0.05)),
    ("ironclad", "#B0C4DE", (80, 10)),
    ("ranger", "#228B22", (38, 2)),
    ("apprentice", "#6495ED", (13, 0.1)),
    ("nightstalker", "#483D8B", (64, 1)),
    ("pilgrim", "#DEB887", (116, 5)),
    ("knight", "#C0C0C0", (31, 0.1)),
    ("hawkeye", "#DAA520", (25, 0.25)),
    ("pyromancer", "#FF4500", (12, 4)),
    ("viper", "#32CD32", (56, 1)),
    ("bulwark", "#4682B4", (58, 3)),
    ("tempest", "#00CED1", (28, 0.1)),
    ("sage", "#9370DB", (97, 0.1)),
    ("bloodthirst", "#B22222", (26, 0.12)),
    ("dragonscale", "#FF8C00", (3, 0.08)),
    ("archon", "#FFD700", (81, 0.08)),
    ("phantom", "#E6E6FA", (48, 1)),
    ("earth", "#8B4513", (173, 1)),
    ("water", "#1E90FF", (174, 1)),
    ("fire", "#DC143C", (175, 1)),
    ("wind", "#7FFFD4", (176, 1)),
    ("fortune", "#FFFC06", (92, 0.15)),
    ("vigor", "#2EFF06", (59, 0.1)),
    ("initiative", "#FF69B4", (39, 1)),
    ("pact", "#BA51FF", (184, 1)),
    ("wrath", "#E43B44", (76, 0.06)),
]
FETTER_ID = {f[0]: i for i, f in enumerate(FETTERS)}


def build_fetters():
    return [{"id": i, "color": c, "affix": AV(*a)} for i, (k, c, a) in enumerate(FETTERS)]


# ---------------------------------------------------------------------------------------------
# equipments: sets of five (ids 5k .. 5k+4: armour, helmet, shoulder, arm, feet), one quality
# per set. Main affixes are flat points (they grow with strengthening); second affixes carry
# the set's theme. Armour of the better sets also carries an extra fetter.
# ---------------------------------------------------------------------------------------------

BASE_BY_SLOT = {  # affix id, value per quality 0..4
    ARMOR: (2, [8, 12, 18, 26, 36]),
    HELMET: (6, [1, 2, 3, 4, 5]),
    SHOULDER: (0, [1, 2, 3, 4, 6]),
    ARM: (0, [2, 3, 4, 6, 8]),
    FEET: (4, [1, 1, 2, 3, 4]),
}
ARM_OVERRIDE = {"skill": (12, [3, 5, 7, 10, 14]), "heal": (74, [2, 4, 6, 8, 11])}

# (key, quality, arm main affix kind or None, extra fetter for the armour, second affixes by slot)
SETS = [
    ("leather", 0, None, None, [(2, 5), (31, 0.03), (24, 0.02), (38, 1), (4, 1)]),
    ("woodsman", 0, None, None, [(5, 0.03), (64, 0.5), (28, 0.03), (0, 1), (21, 0.05)]),
    ("militia", 0, None, None, [(7, 0.05), (6, 1), (30, 0.03), (31, 0.03), (2, 6)]),
    ("acolyte", 0, "heal", None, [(75, 0.05), (86, 0.05), (74, 1), (72, 0.05), (4, 1)]),
    ("scrapper", 0, None, None, [(24, 0.03), (25, 0.08), (0, 1), (16, 2), (26, 0.03)]),
    ("ironclad", 1, None, None, [(3, 0.05), (80, 4), (8, 2), (31, 0.05), (93, 2)]),
    ("ranger", 1, None, None, [(24, 0.04), (5, 0.04), (38, 1), (28, 0.04), (64, 0.5)]),
    ("apprentice", 1, "skill", None, [(13, 0.05), (81, 0.03), (12, 2), (71, 0.08), (39, 0.5)]),
    ("nightstalker", 1, None, None, [(64, 1), (15, 0.06), (24, 0.04), (56, 0.5), (5, 0.04)]),
    ("pilgrim", 1, "heal", None, [(116, 3), (59, 0.05), (85, 2), (75, 0.06), (86, 0.06)]),
    ("knight", 2, None, "earth", [(31, 0.06), (30, 0.05), (65, 0.15), (7, 0.08), (94, 0.1)]),
    ("hawkeye", 2, None, "wind", [(24, 0.05), (25, 0.12), (15, 0.08), (33, 0.03), (20, 3)]),
    ("pyromancer", 2, "skill", "fire", [(13, 0.08), (12, 3), (118, 0.05), (81, 0.04), (105, 4)]),
    ("viper", 2, None, "water", [(56, 0.6), (26, 0.06), (143, 0.08), (62, 0.3), (28, 0.05)]),
    ("bulwark", 3, None, "earth", [(3, 0.08), (10, 20), (9, 0.15), (58, 1), (133, 0.05)]),
    ("tempest", 3, None, "wind", [(28, 0.08), (5, 0.06), (29, 0.5), (186, 0.03), (4, 2)]),
    ("sage", 3, "skill", "initiative", [(97, 0.06), (13, 0.1), (70, 0.5), (39, 0.5), (81, 0.05)]),
    ("bloodthirst", 3, None, "wrath", [(26, 0.08), (27, 0.15), (51, 0.05), (23, 0.2), (44, 0.02)]),
    ("dragonscale", 4, None, "fire", [(3, 0.12), (77, 0.06), (1, 0.08), (76, 0.06), (5, 0.06)]),
    ("archon", 4, "skill", "pact", [(81, 0.08), (13, 0.12), (177, 4), (181, 15), (179, 3)]),
    ("phantom", 4, None, "fortune", [(64, 2), (24, 0.08), (25, 0.2), (48, 0.5), (21, 0.1)]),
]


def build_equipments():
    rows = []
    for k, (key, q, arm_kind, extra, seconds) in enumerate(SETS):
        set_fetter = FETTER_ID[key]
        for slot in (ARMOR, HELMET, SHOULDER, ARM, FEET):
            aid, vals = BASE_BY_SLOT[slot]
            if slot == ARM and arm_kind:
                aid, vals = ARM_OVERRIDE[arm_kind]
            fetters = [set_fetter]
            if slot == ARMOR and extra:
                fetters.append(FETTER_ID[extra])
            rows.append({
                "id": len(rows), "type": slot, "gearId": EQUIP_GEAR[slot] * 100 + k + 1,
                "fetterIds": fetters, "quality": q,
                "baseAffix": AV(aid, vals[q]), "affix": AV(*seconds[slot]),
            })
    return rows


# ---------------------------------------------------------------------------------------------
# weapons: eleven per type in blocks of WEAPON_BLOCKS order, qualities 0,0,1,1,1,2,2,3,3,4,4 in
# each block. Weapon 73 (a quality-3 sword, usable by warriors and duelists) is the advert reward. Main affixes are flat points.
# (key, handCount, pos, main affix, second affix, exclusive hero key or None, exclusive affixes)
# ---------------------------------------------------------------------------------------------

WEAPON_QUALITY = [0, 0, 1, 1, 1, 2, 2, 3, 3, 4, 4]
WEAPON_HOLES = [0, 1, 1, 1, 1, 1, 2, 2, 2, 3, 3]
ONE, TWO = 0, 1
MAIN, OFF, EITHER = 0, 1, 2
WEAPONS = {
    MELEE: [
        ("rusty_sword", ONE, EITHER, (0, 3), (24, 0.03), None, []),
        ("militia_blade", ONE, EITHER, (0, 3), (6, 1), None, []),
        ("longsword", ONE, MAIN, (0, 5), (31, 0.05), None, []),
        ("falchion", ONE, EITHER, (0, 5), (16, 3), None, []),
        ("claymore", TWO, MAIN, (0, 8), (2, 10), None, []),
        ("arming_sword", ONE, MAIN, (0, 7), (30, 0.08), None, []),
        ("runed_sabre", ONE, EITHER, (0, 7), (28, 0.08), "vex", [(25, 0.2), (24, 0.05)]),
        ("gilded_blade", ONE, EITHER, (0, 10), (92, 0.25), None, []),
        ("oathkeeper", ONE, MAIN, (0, 10), (31, 0.12), "aldous", [(30, 0.1), (65, 0.2)]),
        ("dawnbreaker", ONE, MAIN, (0, 14), (76, 0.1), None, []),
        ("soulreaver", TWO, MAIN, (0, 21), (26, 0.15), "zephra", [(28, 0.1), (29, 1)]),
    ],
    SHIELD: [
        ("plank_shield", ONE, OFF, (6, 2), (2, 6), None, []),
        ("buckler", ONE, OFF, (6, 2), (31, 0.05), None, []),
        ("iron_heater", ONE, OFF, (6, 3), (80, 6), None, []),
        ("spiked_targe", ONE, OFF, (6, 3), (90, 2), None, []),
        ("tower_shield", ONE, OFF, (6, 3), (77, 0.04), None, []),
        ("lion_shield", ONE, OFF, (6, 4), (10, 15), None, []),
        ("mirror_shield", ONE, OFF, (6, 4), (89, 0.15), "garrick", [(8, 3), (2, 15)]),
        ("bastion", ONE, OFF, (6, 6), (58, 2), None, []),
        ("wyrmscale_aegis", ONE, OFF, (6, 6), (3, 0.08), "valdris", [(47, 1), (80, 10)]),
        ("aegis_of_dawn", ONE, OFF, (6, 8), (82, 10), None, []),
        ("unbreakable_wall", ONE, OFF, (6, 8), (138, 0.03), "brakka", [(61, 0.1), (37, 0.2)]),
    ],
    BOW: [
        ("short_bow", ONE, MAIN, (0, 3), (4, 1), None, []),
        ("hunting_bow", ONE, MAIN, (0, 3), (24, 0.03), None, []),
        ("recurve_bow", ONE, MAIN, (0, 5), (28, 0.05), None, []),
        ("longbow", TWO, MAIN, (0, 8), (15, 0.1), None, []),
        ("ash_bow", ONE, MAIN, (0, 5), (33, 0.03), None, []),
        ("elven_bow", ONE, MAIN, (0, 7), (5, 0.06), None, []),
        ("hawkeye_bow", ONE, MAIN, (0, 7), (24, 0.06), "nyx", [(15, 0.15), (129, 10)]),
        ("storm_bow", TWO, MAIN, (0, 15), (28, 0.12), None, []),
        ("windpiercer", ONE, MAIN, (0, 10), (25, 0.25), "corvin", [(70, 1), (24, 0.05)]),
        ("starfall_bow", ONE, MAIN, (0, 14), (24, 0.1), None, []),
        ("moonstring", TWO, MAIN, (0, 21), (29, 1), "elowen", [(28, 0.15), (4, 4)]),
    ],
    QUIVER: [
        ("leather_quiver", ONE, OFF, (0, 1), (4, 1), None, []),
        ("fletcher_quiver", ONE, OFF, (0, 1), (38, 1), None, []),
        ("barbed_quiver", ONE, OFF, (0, 2), (55, 0.5), None, []),
        ("swift_quiver", ONE, OFF, (0, 2), (4, 2), None, []),
        ("venom_quiver", ONE, OFF, (0, 2), (56, 0.5), None, []),
        ("hunter_quiver", ONE, OFF, (0, 3), (33, 0.05), None, []),
        ("thunder_quiver", ONE, OFF, (0, 3), (64, 1), "fenna", [(141, 0.1), (5, 0.05)]),
        ("phoenix_quiver", ONE, OFF, (0, 4), (54, 0.5), None, []),
        ("echo_quiver", ONE, OFF, (0, 4), (28, 0.08), "lark", [(69, 1), (186, 0.03)]),
        ("endless_quiver", ONE, OFF, (0, 6), (28, 0.1), None, []),
        ("huntlord_quiver", ONE, OFF, (0, 6), (101, 0.05), "isolde", [(117, 1), (103, 2)]),
    ],
    STAFF: [
        ("oak_staff", TWO, MAIN, (12, 4), (13, 0.05), None, []),
        ("acolyte_staff", TWO, MAIN, (74, 3), (75, 0.05), None, []),
        ("ember_staff", TWO, MAIN, (12, 6), (81, 0.05), None, []),
        ("willow_staff", TWO, MAIN, (74, 5), (72, 0.08), None, []),
        ("focus_staff", ONE, MAIN, (12, 6), (39, 1), None, []),
        ("crystal_staff", TWO, MAIN, (12, 9), (118, 0.05), None, []),
        ("renewal_staff", TWO, MAIN, (74, 7), (42, 0.3), "maren", [(122, 1), (75, 0.1)]),
        ("stormcaller_staff", TWO, MAIN, (12, 13), (71, 0.15), None, []),
        ("sunstaff", TWO, MAIN, (74, 10), (73, 3), "iris", [(84, 1), (74, 4)]),
        ("archmage_staff", TWO, MAIN, (12, 18), (78, 0.2), None, []),
        ("worldtree_staff", TWO, MAIN, (74, 14), (135, 0.5), "lina", [(75, 0.25), (39, 1)]),
    ],
    AXE: [
        ("hatchet", ONE, EITHER, (0, 4), (16, 2), None, []),
        ("woodcutter_axe", TWO, MAIN, (0, 6), (2, 8), None, []),
        ("bearded_axe", ONE, EITHER, (0, 6), (44, 0.02), None, []),
        ("war_axe", ONE, MAIN, (0, 6), (52, 0.02), None, []),
        ("great_axe", TWO, MAIN, (0, 9), (23, 0.2), None, []),
        ("reaver", ONE, EITHER, (0, 9), (91, 1), None, []),
        ("executioner", TWO, MAIN, (0, 13), (17, 0.12), "bjorn", [(44, 0.03), (8, 3)]),
        ("berserker_cleaver", TWO, MAIN, (0, 18), (52, 0.04), None, []),
        ("frostbite_axe", ONE, EITHER, (0, 12), (66, -1), "ravik", [(26, 0.1), (27, 0.2)]),
        ("worldsplitter", TWO, MAIN, (0, 25), (54, 0.5), None, []),
        ("twinfang_axe", ONE, EITHER, (0, 17), (63, 0.3), "kael", [(53, 2), (106, 1)]),
    ],
    KNIFE: [
        ("kitchen_knife", ONE, EITHER, (0, 2), (24, 0.03), None, []),
        ("stiletto", ONE, EITHER, (0, 2), (26, 0.05), None, []),
        ("parrying_dagger", ONE, OFF, (0, 3), (30, 0.06), None, []),
        ("serpent_fang", ONE, EITHER, (0, 3), (56, 0.6), None, []),
        ("throwing_knife", ONE, OFF, (0, 3), (28, 0.05), None, []),
        ("assassin_kris", ONE, EITHER, (0, 5), (15, 0.12), None, []),
        ("shadow_dirk", ONE, EITHER, (0, 5), (64, 1), "kest", [(92, 0.15), (145, 0.05)]),
        ("bloodletter", ONE, EITHER, (0, 8), (26, 0.12), None, []),
        ("nightshade_kris", ONE, EITHER, (0, 7), (143, 0.15), "veyra", [(56, 1), (62, 0.5)]),
        ("kingslayer", ONE, EITHER, (0, 10), (15, 0.25), None, []),
        ("whisper_of_death", ONE, OFF, (0, 10), (24, 0.1), "mara", [(60, 8), (43, 0.15)]),
    ],
    WAND: [
        ("twig_wand", ONE, EITHER, (12, 2), (81, 0.03), None, []),
        ("bone_wand", ONE, EITHER, (177, 2), (181, 6), None, []),
        ("glass_wand", ONE, EITHER, (12, 4), (13, 0.06), None, []),
        ("charm_wand", ONE, OFF, (74, 4), (75, 0.06), None, []),
        ("beastcaller_rod", ONE, EITHER, (177, 4), (179, 2), None, []),
        ("runic_wand", ONE, EITHER, (12, 6), (97, 0.06), None, []),
        ("spirit_rod", ONE, EITHER, (177, 6), (182, 0.15), "quill", [(184, 1), (178, 0.15)]),
        ("ember_wand", ONE, EITHER, (12, 8), (175, 1), None, []),
        ("tide_wand", ONE, OFF, (74, 8), (174, 1), "oren", [(116, 6), (86, 0.1)]),
        ("void_scepter", ONE, EITHER, (12, 11), (79, 0.3), "morrigan", [(110, 2), (13, 0.1)]),
        ("star_scepter", ONE, EITHER, (177, 11), (184, 1), "aurelian", [(105, 10), (81, 0.1)]),
    ],
}
ADVERT_WEAPON = 73
WEAPON_BLOCKS = [BOW, QUIVER, STAFF, WAND, SHIELD, AXE, MELEE, KNIFE]
# a weapon without exclusive affixes still names a hero of a job that can wield it
DEFAULT_EXCLUSIVE = {MELEE: "bram", SHIELD: "bram", BOW: "tobin", QUIVER: "tobin", STAFF: "lina",
                     AXE: "hilda", KNIFE: "kest", WAND: "wren"}
GEAR_NUMBER_OFFSET = {AXE: 20, WAND: 20}  # axes share the Melee sprites, wands the Staff sprites


def weapon_keys():
    keys = []
    for t in WEAPON_BLOCKS:
        keys.extend(w[0] for w in WEAPONS[t])
    return keys


def build_weapons():
    rows = []
    for t in WEAPON_BLOCKS:
        assert len(WEAPONS[t]) == 11, t
        for i, (key, hands, pos, base, second, excl, excl_aff) in enumerate(WEAPONS[t]):
            q = WEAPON_QUALITY[i]
            holes = min(WEAPON_HOLES[i] + (1 if hands == TWO else 0), 3)
            hero = HERO_ID[excl or DEFAULT_EXCLUSIVE[t]]
            rows.append({
                "id": len(rows), "type": t,
                "gearId": WEAPON_GEAR[t] * 100 + GEAR_NUMBER_OFFSET.get(t, 0) + i + 1,
                "handCount": hands, "pos": pos, "quality": q, "holeCount": holes,
                "baseAffix": AV(*base), "affix": AV(*second),
                "exclusiveHero": hero, "exclusiveAffix": AVS(*excl_aff),
            })
    return rows


# ---------------------------------------------------------------------------------------------
# gems: five kinds per quality (id = 5 q + kind); more fetters the rarer the gem.
# ---------------------------------------------------------------------------------------------

GEM_KINDS = ["ruby", "sapphire", "emerald", "topaz", "amethyst"]
GEM_FETTERS = [1, 2, 3, 4, 5]


def build_gems():
    return [{"id": q * 5 + k, "quality": q, "fetterCount": GEM_FETTERS[q]}
            for q in range(5) for k in range(len(GEM_KINDS))]


# ---------------------------------------------------------------------------------------------
# sceneInfos: battlefield conditions from shown difficulty 9 on; every value is multiplied by
# (stage + 1) and applies to both sides.
# ---------------------------------------------------------------------------------------------

SCENES = [
    ("misty_marsh", [(56, 0.5), (64, 0.5)]),
    ("scorched_plain", [(168, 0.01), (1, 0.05)]),
    ("windswept_ridge", [(5, 0.1), (28, 0.08)]),
    ("sacred_grove", [(86, 0.2), (116, 3)]),
    ("blood_moon", [(26, 0.12), (1, 0.06)]),
    ("iron_fortress", [(7, 0.2), (31, 0.08), (58, 1)]),
    ("thunderstorm", [(13, 0.15), (81, 0.05)]),
    ("graveyard", [(37, 0.1), (155, 1)]),
    ("frozen_lake", [(5, -0.08), (33, 0.04)]),
    ("battle_frenzy", [(24, 0.08), (25, 0.2)]),
    ("hall_of_echoes", [(30, 0.08), (65, 0.2)]),
    ("chaos_rift", [(57, 0.3), (99, 3)]),
]


def build_scenes():
    return [{"id": i, "affix": AVS(*a)} for i, (k, a) in enumerate(SCENES)]


# ---------------------------------------------------------------------------------------------
# gameEvents: (key, quality, options). Option ids 1-84 have fixed effects; 85 is a plain
# "walk on" that only closes the dialogue. Every effect option is used by some event.
# ---------------------------------------------------------------------------------------------

LEAVE = 85
EVENTS = [
    ("abandoned_cart", 0, [1, 2, LEAVE]),
    ("rusty_rack", 0, [3, 4, LEAVE]),
    ("glittering_stream", 0, [5, 6, LEAVE]),
    ("pickpockets", 0, [9, 10, LEAVE]),
    ("wayside_shrine", 0, [28, LEAVE]),
    ("peddler", 0, [29, LEAVE]),
    ("village_tavern", 0, [30, 31, LEAVE]),
    ("dice_den", 0, [40, 41, 42, LEAVE]),
    ("cobbler", 0, [45, 46, LEAVE]),
    ("lost_purse", 0, [39, LEAVE]),
    ("watchtower", 1, [7, 8, LEAVE]),
    ("hunter_cache", 1, [16, 17, LEAVE]),
    ("crystal_cave", 1, [20, 21, LEAVE]),
    ("mercenary_camp", 1, [32, 33, LEAVE]),
    ("tanner", 1, [47, 48, LEAVE]),
    ("old_smithy", 1, [49, 50, LEAVE]),
    ("bandit_hideout", 1, [43, 44]),
    ("sword_grave", 1, [55, 56, LEAVE]),
    ("fletcher", 1, [63, 64, LEAVE]),
    ("bowyer", 1, [65, 66, LEAVE]),
    ("knight_tomb", 2, [11, 12, LEAVE]),
    ("armoury_ruins", 2, [18, 19, LEAVE]),
    ("geode_field", 2, [22, 23, LEAVE]),
    ("guild_hall", 2, [34, 35, LEAVE]),
    ("helm_maker", 2, [53, 54, LEAVE]),
    ("pauldron_forge", 2, [51, 52, LEAVE]),
    ("assassin_stash", 2, [57, 58, LEAVE]),
    ("lumber_camp", 2, [59, 60, LEAVE]),
    ("shield_relic", 2, [61, 62, LEAVE]),
    ("training_grounds", 2, [77, 78, LEAVE]),
    ("racetrack", 2, [79, 80, LEAVE]),
    ("ironbark_tree", 2, [81, 82, LEAVE]),
    ("herbalist", 2, [83, 84, LEAVE]),
    ("dragon_hoard", 3, [14, 15, LEAVE]),
    ("deep_vein", 3, [24, 25, LEAVE]),
    ("hall_of_heroes", 3, [36, 37, LEAVE]),
    ("mage_tower", 3, [67, 68, LEAVE]),
    ("druid_circle", 3, [69, 70, LEAVE]),
    ("sunken_treasury", 3, [75, 76]),
    ("master_smith", 4, [71, 72, LEAVE]),
    ("enchanter", 4, [73, 74, LEAVE]),
    ("fallen_star", 4, [26, 27, LEAVE]),
    ("showman", 2, [13, LEAVE]),
    ("devil_bargain", 1, [38, LEAVE]),
]
MAX_OPTION = LEAVE


def build_events():
    return [{"id": i, "quality": q, "options": list(o)} for i, (k, q, o) in enumerate(EVENTS)]


# ---------------------------------------------------------------------------------------------
# Checks: everything the game relies on, asserted before a byte is written.
# ---------------------------------------------------------------------------------------------

ENEMY_ONLY = {112, 113, 114, 119, 120, 121, 124, 149, 150, 158}
HERO_ONLY = {96, 111, 133, 170, 171}
SUMMON_READ = {177, 178, 179, 180, 181, 182, 183}  # read on summoned allies (summed over friends)
STRENGTHENABLE = {0, 2, 4, 6, 8, 12, 74, 177, 179, 181}  # flat main affixes, named on item screens


class Invalid(Exception):
    pass


def need(cond, msg):
    if not cond:
        raise Invalid(msg)


def keys_ok(cfg):
    return sorted(WEAPON_BLOCKS) == list(range(8)) and cfg["weapons"][ADVERT_WEAPON]["type"] == MELEE


def check(cfg):
    tables = ["affixInfos", "heros", "battles", "enemys", "skills", "fetters", "equipments", "weapons",
              "gems", "weaponMasterys", "buffs", "sceneInfos", "gameEvents", "summoneds"]
    need(list(cfg) == tables, "table order")
    for t in tables:
        for pos, row in enumerate(cfg[t]):
            need(row["id"] == pos, f"{t}[{pos}].id is {row['id']}")
    n = {t: len(cfg[t]) for t in tables}

    def affixes(where, lst):
        for j, a in enumerate(lst):
            need(list(a) == ["id", "value"], f"{where}[{j}] keys")
            need(0 <= a["id"] < n["affixInfos"], f"{where}[{j}].id {a['id']} outside affixInfos")

    need(n["affixInfos"] >= 187, "affixInfos must reach id 186")
    need(n["skills"] == 53, "skills 0-52")
    need(n["buffs"] == 49, "one buff per BuffGuide value")
    need(cfg["buffs"][48]["type"] == BT_DEGRESSION, "time must decay one stack per own turn")
    need(n["summoneds"] >= 5, "skill 23 summons rows 0-4")
    need(n["fetters"] >= 24, "at least 24 fetters")
    need(n["weapons"] >= 80 and n["weapons"] > ADVERT_WEAPON, "weapons")
    need(cfg["weapons"][ADVERT_WEAPON]["quality"] == 3, "weapon 73 is quality 3")
    need(keys_ok(cfg), "weapon blocks")
    need(n["enemys"] >= 94, "enemies 83 and 93")
    need(n["heros"] >= 40, "at least 40 heroes")
    need(n["sceneInfos"] >= 8, "at least 8 scenes")
    need(n["gameEvents"] >= 40, "at least 40 events")

    # skills
    for s in cfg["skills"]:
        i = s["id"]
        need(s["type"] in (0, 1) and s["target"] in (0, 1, 2, 3), f"skills[{i}] enums")
        need(len(s["values"]) == SKILL_ARITY.get(i, 1), f"skills[{i}] values")
        need(s["cost"] >= 0 and s["limit"] >= 0, f"skills[{i}] cost/limit")
        kind = {T_SELF: "self", T_FRIEND: "friend", T_ENEMY: "enemy", T_ALL: "all"}[s["target"]]
        need(i in SKILL_TARGET_RULE[kind], f"skills[{i}] target {kind} does not fit its effect")
        if i in (21, 23, 24, 25, 26, 48):
            need(s["cost"] >= 1, f"skills[{i}] spends all points: needs at least one")

    # heroes
    mast_type = {m["id"]: m["weaponType"] for m in cfg["weaponMasterys"]}
    cover = set()
    for h in cfg["heros"]:
        i = h["id"]
        need(h["job"] in JOB_WEAPONS and 0 <= h["quality"] <= 4, f"heros[{i}] job/quality")
        need(0 <= h["skillId"] < n["skills"] and h["skillId"] not in (45, 46, 49), f"heros[{i}].skillId")
        need(h["weaponMasteryData"], f"heros[{i}] has no mastery")
        for m in h["weaponMasteryData"]:
            need(0 <= m["id"] < n["weaponMasterys"], f"heros[{i}] mastery {m['id']}")
            need(mast_type[m["id"]] in JOB_WEAPONS[h["job"]], f"heros[{i}] mastery {m['id']} off-job")
            need(1 <= m["level"] <= 3, f"heros[{i}] mastery level")
        need(h["talents"] and h["prop"] and h["beginHate"] >= 0, f"heros[{i}] talents/prop/hate")
        affixes(f"heros[{i}].talents", h["talents"])
        affixes(f"heros[{i}].prop", h["prop"])
        p = h["property"]
        need(list(p) == ["attack", "maxHP", "speed", "defense"] and min(p.values()) > 0, f"heros[{i}].property")
        if i not in NEVER_OFFERED:
            cover.add((h["job"], h["quality"]))
    need(cfg["heros"][4]["quality"] == 0 and cfg["heros"][5]["quality"] == 0, "starters are quality 0")
    price = sum(2 * cfg["heros"][i]["quality"] + 2 for i in (4, 5))  # team price of a hero: 2 q + 2
    need(price <= 4, "the starters must fit the fresh profile budget of 4")
    need(cover == {(j, q) for j in range(4) for q in range(5)}, f"offered job x quality {sorted(cover)}")

    # enemies and summons
    for e in cfg["enemys"]:
        i = e["id"]
        need(e["type"] in (0, 1, 2) and 0 <= e["behaviour"] <= 4, f"enemys[{i}] enums")
        need(0 <= e["skillId"] < n["skills"], f"enemys[{i}].skillId")
        if e["behaviour"] != B_ATTACK:
            need(e["skillId"] not in (45, 46, 49), f"enemys[{i}] acts by skill but has none")
        if e["behaviour"] == B_HEAL:
            need(e["skillId"] in HEAL_SKILLS, f"enemys[{i}] heals with a non-healing skill")
        affixes(f"enemys[{i}].talent", e["talent"])
        need(min(e["property"].values()) >= 0 and e["property"]["maxHP"] > 0, f"enemys[{i}].property")
    for i in (83, 93):
        need(cfg["enemys"][i]["type"] == 0, "skeletons are ordinary")
    for s in cfg["summoneds"]:
        # a summoned ally knows Attack, Skill and Defend; any other behaviour only rests
        need(0 <= s["skillId"] < n["skills"] and s["behaviour"] in (B_ATTACK, B_SKILL, B_DEFEND),
             f"summoneds[{s['id']}] behaviour")
        if s["behaviour"] == B_SKILL:
            need(s["skillId"] not in (45, 46, 49) and cfg["skills"][s["skillId"]]["limit"] > 0,
                 f"summoneds[{s['id']}] casts but has no skill")
        affixes(f"summoneds[{s['id']}].talent", s["talent"])

    # battles
    by = {}
    for b in cfg["battles"]:
        i = b["id"]
        need(b["type"] in (0, 1, 2) and 0 <= b["level"] <= 3 and 0 <= b["quality"] <= 2, f"battles[{i}]")
        need(1 <= len(b["enemys"]) <= 4, f"battles[{i}] line-up size")
        for e in b["enemys"]:
            need(0 <= e < n["enemys"], f"battles[{i}] enemy {e}")
        need(cfg["enemys"][b["enemys"][0]]["type"] == b["type"], f"battles[{i}] leader kind")
        by.setdefault((b["type"], b["level"], b["quality"] if b["type"] == 0 else 0), []).append(i)
    for st in range(3):
        for q in range(3):
            need(len(by.get((0, st, q), [])) >= 3, f"stage {st} tier {q} ordinary battles")
        need(len(by.get((1, st, 0), [])) >= 3, f"stage {st} elites")
        need(len(by.get((2, st, 0), [])) >= 2, f"stage {st} bosses")
    need(len(by.get((1, 3, 0), [])) >= 1 and len(by.get((2, 3, 0), [])) >= 1, "stage 3 elites and boss")

    # fetters, equipment, weapons, gems
    for f in cfg["fetters"]:
        c = f["color"]
        need(c.startswith("#") and len(c) == 7 and all(ch in "0123456789ABCDEFabcdef" for ch in c[1:]),
             f"fetters[{f['id']}].color")
        affixes(f"fetters[{f['id']}].affix", [f["affix"]])
    need(n["equipments"] % 5 == 0 and n["equipments"] >= 100, "equipment sets of five")
    for e in cfg["equipments"]:
        i = e["id"]
        need(e["type"] == i % 5, f"equipments[{i}] slot within its set")
        need(e["gearId"] // 100 == EQUIP_GEAR[e["type"]], f"equipments[{i}].gearId category")
        need(e["quality"] == cfg["equipments"][i - i % 5]["quality"], f"equipments[{i}] set quality")
        need(e["fetterIds"] and all(0 <= f < n["fetters"] for f in e["fetterIds"]), f"equipments[{i}].fetterIds")
        need(e["baseAffix"]["id"] in STRENGTHENABLE, f"equipments[{i}].baseAffix must be flat")
        affixes(f"equipments[{i}]", [e["baseAffix"], e["affix"]])
    need({e["quality"] for e in cfg["equipments"]} == set(range(5)), "equipment qualities 0-4")
    seen = set()
    for w in cfg["weapons"]:
        i = w["id"]
        need(0 <= w["type"] <= 7 and w["handCount"] in (0, 1) and w["pos"] in (0, 1, 2), f"weapons[{i}] enums")
        need(w["gearId"] // 100 == WEAPON_GEAR[w["type"]], f"weapons[{i}].gearId category")
        need(0 <= w["holeCount"] <= 3, f"weapons[{i}].holeCount")
        need(not (w["handCount"] == 1 and w["pos"] != 0), f"weapons[{i}] two-handed must be main hand")
        need(w["baseAffix"]["id"] in STRENGTHENABLE, f"weapons[{i}].baseAffix must be flat")
        need(0 <= w["exclusiveHero"] < n["heros"], f"weapons[{i}].exclusiveHero")
        hero = cfg["heros"][w["exclusiveHero"]]
        need(w["type"] in JOB_WEAPONS[hero["job"]], f"weapons[{i}] exclusive hero cannot wield it")
        if w["exclusiveAffix"]:
            need(w["type"] in {mast_type[m["id"]] for m in hero["weaponMasteryData"]},
                 f"weapons[{i}] exclusive hero lacks the mastery")
        affixes(f"weapons[{i}]", [w["baseAffix"], w["affix"]] + w["exclusiveAffix"])
        seen.add((w["type"], w["quality"]))
    need(seen == {(t, q) for t in range(8) for q in range(5)}, "weapons over all types and qualities")
    need(sum(1 for w in cfg["weapons"] if w["exclusiveAffix"]) >= 8, "some exclusive weapons")
    per_q = {}
    for g in cfg["gems"]:
        per_q.setdefault(g["quality"], []).append(g["fetterCount"])
    need(sorted(per_q) == list(range(5)) and all(len(v) >= 4 for v in per_q.values()), "gems per quality")
    counts = [max(per_q[q]) for q in range(5)]
    need(counts == sorted(counts) and counts[0] < counts[4], "gem fetterCount grows with quality")
    # merging offers the fetters of both sources; the result must be able to fill all its slots
    for q1 in range(5):
        for q2 in range(5):
            target = min(q1 + 1 if q1 == q2 else max(q1, q2), 4)
            need(min(per_q[q1]) + min(per_q[q2]) >= max(per_q[target]), f"gem merge {q1}+{q2} cannot be completed")

    for m in cfg["weaponMasterys"]:
        need(0 <= m["weaponType"] <= 7, f"weaponMasterys[{m['id']}]")
        affixes(f"weaponMasterys[{m['id']}]", m["affix"])
    for s in cfg["sceneInfos"]:
        need(s["affix"], f"sceneInfos[{s['id']}] changes nothing")
        affixes(f"sceneInfos[{s['id']}]", s["affix"])

    # affixes that only one side reads must sit on that side
    hero_side = []
    for h in cfg["heros"]:
        hero_side += [(f"heros[{h['id']}]", a) for a in h["talents"] + h["prop"]]
    for e in cfg["equipments"]:
        hero_side += [(f"equipments[{e['id']}]", a) for a in (e["baseAffix"], e["affix"])]
    for w in cfg["weapons"]:
        hero_side += [(f"weapons[{w['id']}]", a) for a in [w["baseAffix"], w["affix"]] + w["exclusiveAffix"]]
    for m in cfg["weaponMasterys"]:
        hero_side += [(f"weaponMasterys[{m['id']}]", a) for a in m["affix"]]
    for f in cfg["fetters"]:
        hero_side.append((f"fetters[{f['id']}]", f["affix"]))
    for where, a in hero_side:
        need(a["id"] not in ENEMY_ONLY and a["id"] != 183, f"{where}: affix {a['id']} does nothing on a hero")
    for e in cfg["enemys"]:
        for a in e["talent"]:
            need(a["id"] not in HERO_ONLY and a["id"] not in SUMMON_READ, f"enemys[{e['id']}]: affix {a['id']} does nothing on an enemy")

    used = set()
    for ev in cfg["gameEvents"]:
        need(0 <= ev["quality"] <= 4 and ev["options"], f"gameEvents[{ev['id']}]")
        need(all(1 <= o <= MAX_OPTION for o in ev["options"]), f"gameEvents[{ev['id']}] option ids")
        need(len(set(ev["options"])) == len(ev["options"]), f"gameEvents[{ev['id']}] repeats an option")
        used.update(ev["options"])
    need(set(range(1, 85)) <= used, f"options never used: {sorted(set(range(1, 85)) - used)}")
    need({ev["quality"] for ev in cfg["gameEvents"]} == set(range(5)), "event qualities 0-4")
    return n


def check_texts(lang, n, cfg):
    need_len = {"hero": n["heros"], "enemy": n["enemys"], "summoneds": n["summoneds"], "skill": n["skills"],
                "skillDes": n["skills"], "weapon": n["weapons"], "equipment": n["equipments"], "gem": n["gems"],
                "fetter": n["fetters"], "affix": n["affixInfos"], "buffDes": n["buffs"],
                "sceneInfos": n["sceneInfos"], "gameEvents": n["gameEvents"], "eventOptions": MAX_OPTION + 1}
    for cat, count in need_len.items():
        for code in ("en", "zh"):
            lst = lang[cat][code]
            need(len(lst) == count, f"language {cat}.{code}: {len(lst)} entries, need {count}")
            need(all(isinstance(s, str) for s in lst), f"language {cat}.{code}: not all strings")
            if cat not in ("eventOptions",):
                need(all(s for s in lst), f"language {cat}.{code}: empty entry")
    need(all(lang["eventOptions"][c][i] for c in ("en", "zh") for i in range(1, MAX_OPTION + 1)),
         "every option has a text")
    for code in ("en", "zh"):
        for i, t in enumerate(lang["affix"][code]):
            need(t.count("?") == 1, f"affix.{code}[{i}] needs exactly one ?")
            if cfg["affixInfos"][i]["percentage"]:
                need("?%" in t, f"affix.{code}[{i}] is a percentage: write ?%")
            else:
                need("?%" not in t, f"affix.{code}[{i}] is not a percentage")
        for i, t in enumerate(lang["skillDes"][code]):
            k = len(cfg["skills"][i]["values"])
            for j in range(10):
                need(("{%d}" % j in t) == (j < k), f"skillDes.{code}[{i}] placeholder {{{j}}}")
            stripped = t
            for j in range(k):
                stripped = stripped.replace("{%d}" % j, "")
            need("{" not in stripped and "}" not in stripped, f"skillDes.{code}[{i}] stray brace")
        for cat in lang:
            for i, t in enumerate(lang[cat][code]):
                for part in t.split("<link=")[1:]:
                    ident = part.split(">", 1)[0]
                    word, _, number = ident.partition("_")
                    need(word and number.isdigit(), f"{cat}.{code}[{i}] link id {ident}")
                    v = int(number)
                    if v < 100:
                        need(v < n["buffs"], f"{cat}.{code}[{i}] link {v} past buffDes")
                    else:
                        need(v - 100 < len(lang["affixDescription"][code]), f"{cat}.{code}[{i}] link {v}")


# ---------------------------------------------------------------------------------------------


def build():
    ordered, key_id, stage_of = allocate_enemies()
    cfg = {
        "affixInfos": build_affix_infos(),
        "heros": build_heroes(),
        "battles": build_battles(key_id),
        "enemys": build_enemies(ordered, stage_of),
        "skills": build_skills(),
        "fetters": build_fetters(),
        "equipments": build_equipments(),
        "weapons": build_weapons(),
        "gems": build_gems(),
        "weaponMasterys": build_masteries(),
        "buffs": build_buffs(),
        "sceneInfos": build_scenes(),
        "gameEvents": build_events(),
        "summoneds": build_summons(),
    }
    keys = {
        "hero": [HEROES[i][0] for i in range(len(HEROES))],
        "enemy": [e[0] for e in ordered],
        "weapon": weapon_keys(),
        "set": [s[0] for s in SETS],
        "fetter": [f[0] for f in FETTERS],
        "scene": [s[0] for s in SCENES],
        "event": [e[0] for e in EVENTS],
        "gem_kind": GEM_KINDS,
    }
    lang = T.build_language(cfg, keys, MAX_OPTION)
    return cfg, lang


def dump(obj):
    return json.dumps(obj, ensure_ascii=False, indent=2) + "\n"


def main():
    cfg, lang = build()
    try:
        n = check(cfg)
        check_texts(lang, n, cfg)
    except Invalid as e:
        print("config check failed:", e, file=sys.stderr)
        return 1
    out = os.path.join(ROOT, "content", "config.json")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write(dump(cfg))
    os.makedirs(os.path.join(ROOT, "content", "src"), exist_ok=True)
    with open(os.path.join(ROOT, "content", "src", "language.content.json"), "w", encoding="utf-8",
              newline="\n") as f:
        f.write(dump(lang))
    print("wrote content/config.json: " + ", ".join(f"{k} {v}" for k, v in n.items()))
    print("wrote content/src/language.content.json: " + ", ".join(lang))
    return 0


if __name__ == "__main__":
    sys.exit(main())

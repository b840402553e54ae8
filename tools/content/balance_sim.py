#!/usr/bin/env python3
"""Rough balance check of content/config.json: a model party fights every battle.

Only the backbone of a battle is modelled: the turn track, basic attacks with critical hits and
double strikes, hate (begin hate, damage and healing), one healer paying its action points (one
at the start, one per rest) and the enemies' flat stats at difficulty 0. Skills, buffs and most
talents are left out, so the numbers are a guide for tuning, not a prediction: the simulator
(`orvandel sim`) plays the real rules. Deterministic (fixed seed).

Read the "tank left" column: the hero with the highest hate takes nearly every blow, so the
party's average hides how close the tank comes to falling; health carries over between battles.

    python3 tools/content/balance_sim.py [--runs N]
"""

import json
import os
import random
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))

# model party by stage: hero ids in join order, and the growth a typical run has reached
# (levels, weapons, equipment) when it meets that stage's ordinary tier 0 / tier 2 / boss.
# These are a hopeful player's figures; the simulator's runs grow more slowly (content/README.md),
# so a battle this model calls easy can still be a real fight.
PARTY = [4, 5, 6, 3]
GROWTH = {  # stage: (heroes, attack, max HP, speed) at the start of the stage and at its boss
    0: ((2, 0, 0, 0), (3, 7, 20, 1)),
    1: ((3, 8, 30, 1), (4, 15, 60, 2)),
    2: ((4, 16, 65, 2), (4, 25, 100, 3)),
    3: ((4, 26, 110, 3), (4, 34, 140, 4)),
}


def affix(talents, aid):
    return sum(a["value"] for a in talents if a["id"] == aid)


class Actor:
    def __init__(self, side, name, atk, hp, spd, talents, begin_hate=0, healer=False):
        self.side, self.name = side, name
        self.atk, self.max_hp, self.hp, self.spd = float(atk), float(hp), float(hp), float(spd)
        self.crit = affix(talents, 24)
        self.combo = affix(talents, 28)
        self.steal = affix(talents, 26)
        self.revive = affix(talents, 37)
        self.begin_hate = begin_hate
        self.healer = healer
        self.heals = 4
        self.ap = 1
        self.dist = 0.0
        self.hate = {}


def hit(att, tgt, dmg, rng):
    if rng.random() < att.crit:
        dmg *= 2
    dmg = max(1.0, dmg)
    tgt.hp -= dmg
    if tgt.side == "E":
        tgt.hate[att] = tgt.hate.get(att, 0) + dmg
    if rng.random() < att.steal:
        att.hp = min(att.max_hp, att.hp + dmg)
    if tgt.hp <= 0 and tgt.revive > 0:
        tgt.hp, tgt.revive = tgt.max_hp * tgt.revive, 0


def fight(heroes, enemies, rng):
    for e in enemies:
        e.hate = {h: h.begin_hate for h in heroes}
    turns = 0
    while turns < 400:
        live_h = [h for h in heroes if h.hp > 0]
        live_e = [e for e in enemies if e.hp > 0]
        if not live_h or not live_e:
            break
        actors = live_h + live_e
        a = min(actors, key=lambda x: (300 - x.dist) / x.spd)
        t = (300 - a.dist) / a.spd
        for x in actors:
            x.dist += x.spd * t
        a.dist = 0
        turns += 1
        if a.side == "H":
            hurt = min(live_h, key=lambda h: h.hp / h.max_hp)
            if a.healer and a.heals and hurt.hp / hurt.max_hp < 0.75:
                if a.ap >= 1:
                    amount = a.atk * 1.5
                    hurt.hp = min(hurt.max_hp, hurt.hp + amount)
                    a.heals -= 1
                    a.ap -= 1
                    for e in live_e:
                        e.hate[a] = e.hate.get(a, 0) + amount
                    continue
                if hurt.hp / hurt.max_hp < 0.5:
                    a.ap = min(5, a.ap + 1)  # rest for the next heal
                    continue
            target = live_e[0]
        else:
            target = max((h for h in live_h), key=lambda h: a.hate.get(h, 0))
        n = 2 if rng.random() < a.combo else 1
        for i in range(n):
            if target.hp > 0 and a.hp > 0:
                hit(a, target, a.atk / (2 ** i), rng)
    won = any(h.hp > 0 for h in heroes) and not any(e.hp > 0 for e in enemies)
    return won, turns


def party_for(cfg, stage, progress):
    start, end = GROWTH[stage]
    n = start[0] if progress < 0.5 else end[0]
    bonus = [s + (e - s) * progress for s, e in zip(start[1:], end[1:])]
    out = []
    for hid in PARTY[:n]:
        h = cfg["heros"][hid]
        p = h["property"]
        out.append(Actor("H", hid, p["attack"] + bonus[0], p["maxHP"] + bonus[1], p["speed"] + bonus[2], [],
                         h["beginHate"], healer=h["skillId"] in (4, 18, 25, 1)))
    return out


def main():
    runs = 200
    if "--runs" in sys.argv:
        runs = int(sys.argv[sys.argv.index("--runs") + 1])
    cfg = json.load(open(os.path.join(ROOT, "content", "config.json"), encoding="utf-8"))
    rng = random.Random(7)
    kinds = {0: "ordinary", 1: "elite", 2: "boss"}
    print("battle stage kind tier  party  win%  turns  HP left%  tank left%")
    for b in cfg["battles"]:
        progress = {0: b["quality"] / 3.0, 1: 0.6, 2: 1.0}[b["type"]]
        wins = turns = left = tank = 0
        for _ in range(runs):
            heroes = party_for(cfg, b["level"], progress)
            enemies = []
            for eid in b["enemys"]:
                e = cfg["enemys"][eid]
                p = e["property"]
                enemies.append(Actor("E", eid, p["attack"], p["maxHP"], p["speed"], e["talent"]))
            won, t = fight(heroes, enemies, rng)
            wins += won
            turns += t
            left += sum(max(h.hp, 0) for h in heroes) / sum(h.max_hp for h in heroes)
            top = max(heroes, key=lambda h: h.begin_hate)
            tank += max(top.hp, 0) / top.max_hp
        print(f"{b['id']:6} {b['level']:5} {kinds[b['type']]:8} {b['quality']:4} {len(party_for(cfg, b['level'], progress)):6}"
              f" {100 * wins / runs:5.0f} {turns / runs:6.1f} {100 * left / runs:8.0f} {100 * tank / runs:10.0f}")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Builds content/language.json from the fragments content/src/language.*.json.

Each fragment maps a category to its texts per language:
    {"remind": {"en": [...], "zh": [...]}, ...}
The output holds one record per language with `id`, `name` and the 71 categories in the
order the game declares them. A category no fragment provides becomes an empty list.

Usage: build_language.py [--check]   (--check: fail if language.json is not up to date)
"""
import glob
import json
import os
import sys

LANGUAGES = [(0, "English", "en"), (1, "简体中文", "zh")]

CATEGORIES = [
    "remind", "actor", "warning", "gameSetting", "heroMenu", "selectEquip", "equipBag",
    "selectWeapon", "weaponDetail", "gameOver", "victory", "gameMenu", "weaponBag", "heroDetail",
    "skillDetail", "gameMaker", "equipDetail", "tempEquips", "tutorials", "skill", "skillDes",
    "tempWeapons", "handCount", "handPos", "gemDetail", "selectGem", "enemy", "affix",
    "equipment", "hero", "fetter", "weapon", "gem", "pokedex", "gameMap", "signType",
    "prizeType", "equipType", "weaponType", "property", "tempGems", "strengthen", "store",
    "enemyDetail", "recruit", "team", "gameEvents", "gameEnding", "affixDescription",
    "selectProperty", "restStation", "tempHeros", "teamMenu", "optionType", "knapsack",
    "propertyRecard", "rewardCode", "difficultDes", "sceneInfos", "rankBoard", "usernameBoard",
    "privacyAgreement", "achievement", "achiName", "achiDes", "downloadCloudSave", "buffDes",
    "eventOptions", "other", "blacksmith", "summoneds",
]
assert len(CATEGORIES) == 71 and len(set(CATEGORIES)) == 71

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SRC = os.path.join(ROOT, "content", "src")
OUT = os.path.join(ROOT, "content", "language.json")


class BuildError(Exception):
    pass


def load_fragments():
    paths = sorted(glob.glob(os.path.join(SRC, "language.*.json")))
    if not paths:
        raise BuildError(f"no fragments content/src/language.*.json under {SRC}")
    merged = {}   # category -> {"en": [...], "zh": [...]}
    owner = {}    # category -> fragment file name
    codes = [code for _, _, code in LANGUAGES]
    for path in paths:
        name = os.path.basename(path)
        try:
            with open(path, encoding="utf-8") as f:
                doc = json.load(f)
        except (OSError, json.JSONDecodeError) as e:
            raise BuildError(f"{name}: cannot be read: {e}")
        if not isinstance(doc, dict):
            raise BuildError(f"{name}: the top level must be an object of categories")
        for category, texts in doc.items():
            if category not in CATEGORIES:
                raise BuildError(f"{name}: unknown category '{category}'")
            if category in owner:
                raise BuildError(f"{name}: category '{category}' is already given by {owner[category]}")
            if not isinstance(texts, dict) or sorted(texts) != sorted(codes):
                raise BuildError(f"{name}: {category} must have exactly the languages {codes}")
            for code in codes:
                entries = texts[code]
                if not isinstance(entries, list):
                    raise BuildError(f"{name}: {category}.{code} must be a list")
                for i, entry in enumerate(entries):
                    if not isinstance(entry, str):
                        raise BuildError(f"{name}: {category}.{code}[{i}] is not a string")
            counts = {code: len(texts[code]) for code in codes}
            if len(set(counts.values())) != 1:
                raise BuildError(f"{name}: {category} has different entry counts per language: {counts}")
            owner[category] = name
            merged[category] = texts
    return merged


def build_document(merged):
    datas = []
    for lang_id, lang_name, code in LANGUAGES:
        record = {"id": lang_id, "name": lang_name}
        for category in CATEGORIES:
            record[category] = list(merged[category][code]) if category in merged else []
        datas.append(record)
    return {"datas": datas}


def render(document):
    return json.dumps(document, ensure_ascii=False, indent=2) + "\n"


def main(argv):
    check = "--check" in argv[1:]
    try:
        text = render(build_document(load_fragments()))
    except BuildError as e:
        print(f"build_language: {e}", file=sys.stderr)
        return 1
    if check:
        try:
            with open(OUT, encoding="utf-8") as f:
                current = f.read()
        except OSError:
            current = None
        if current != text:
            print("build_language: content/language.json is out of date; run tools/content/build_language.py",
                  file=sys.stderr)
            return 1
        print("content/language.json is up to date")
        return 0
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    print(f"wrote {os.path.relpath(OUT, ROOT)}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

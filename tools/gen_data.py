#!/usr/bin/env python3
"""Generates the text-table data files of the game from the small source tables beside this script.

    python3 tools/gen_data.py          # rewrites src/Castrovar.Game/data/stats.json and data/loc/*.json
    python3 tools/gen_data.py --check  # exits 1 when a generated file is out of date

Stats: every tools/stats/<subsystem>.json is read, in name order. Each holds
    {"sheets": [{"stem": "UpgradeCityDescription", "first": 0,
                 "labels": ["Gold", "Gems", "Time", "Tower health"],
                 "levels": [[v0, v1, v2, v3], ...]}],
     "texts": {"SomeKey": "line 1\nline 2"}}
A sheet makes one entry per level: key = stem + (first + index), value = the lines label + ":" + value joined
with "\n", so readers take line n and the text after its first ":". Numbers are written invariantly
(a "." decimal point, no grouping). A subsystem adds its own file (e.g. tools/stats/units.json) and reruns
this one command; a key defined twice is an error.

Localisation: every tools/loc/<subsystem>.json holds {"Key": {"en": "...", "es": "..."}}; the script writes
src/Castrovar.Game/data/loc/en.json and es.json (language 2 is English, language 1 Spanish and every other
language). A key must have both texts.

Output files are {"items": [{"key": ..., "value": ...}]}, keys sorted, UTF-8.
"""
import json
import sys
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
DATA = ROOT / "src" / "Castrovar.Game" / "data"
sys.path.insert(0, str(ROOT / "tools"))
from ui_parts import dumps  # noqa: E402

LANGS = ("en", "es")


def fmt(v):
    if isinstance(v, bool):
        raise ValueError("booleans are not stat values")
    if isinstance(v, int):
        return str(v)
    if isinstance(v, float):
        return repr(v) if v != int(v) else str(int(v))
    return str(v)


def add(table, key, value, source):
    if key in table:
        raise SystemExit(f"{source}: key {key!r} is defined twice")
    table[key] = value


def build_stats():
    table = {}
    for f in sorted((ROOT / "tools" / "stats").glob("*.json")):
        src = json.loads(f.read_text(encoding="utf-8"))
        for sheet in src.get("sheets", []):
            labels = sheet["labels"]
            first = sheet.get("first", 0)
            for i, values in enumerate(sheet["levels"]):
                if len(values) != len(labels):
                    raise SystemExit(f"{f.name}: {sheet['stem']} level {first + i} has {len(values)} values for {len(labels)} labels")
                lines = [f"{label}:{fmt(v)}" for label, v in zip(labels, values)]
                add(table, sheet["stem"] + str(first + i), "\n".join(lines), f.name)
        for k, v in src.get("texts", {}).items():
            add(table, k, v, f.name)
    return table


def build_loc():
    tables = {lang: {} for lang in LANGS}
    for f in sorted((ROOT / "tools" / "loc").glob("*.json")):
        for key, texts in json.loads(f.read_text(encoding="utf-8")).items():
            for lang in LANGS:
                if lang not in texts:
                    raise SystemExit(f"{f.name}: {key!r} has no {lang} text")
                add(tables[lang], key, texts[lang], f.name)
    return tables


def render(table):
    items = [{"key": k, "value": table[k]} for k in sorted(table)]
    return dumps({"items": items}) + "\n"


def main():
    check = "--check" in sys.argv
    outputs = {DATA / "stats.json": render(build_stats())}
    for lang, table in build_loc().items():
        outputs[DATA / "loc" / f"{lang}.json"] = render(table)
    stale = []
    for path, text in outputs.items():
        if check:
            if not path.exists() or path.read_text(encoding="utf-8") != text:
                stale.append(path)
        else:
            path.parent.mkdir(parents=True, exist_ok=True)
            path.write_text(text, encoding="utf-8")
            print(f"wrote {path.relative_to(ROOT)}")
    if stale:
        print("out of date: " + ", ".join(str(p.relative_to(ROOT)) for p in stale))
        sys.exit(1)


if __name__ == "__main__":
    main()

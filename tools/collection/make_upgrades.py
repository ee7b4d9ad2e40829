#!/usr/bin/env python3
"""Writes the unit upgrade panel "Menu/UnitUpgrade": one timed upgrade page per unit of the roster (the loader
scene's "Units", in that order), each page's first child named by its unit id, in a paging view with arrows, the
page count and the shared instant-finish panel. Prices come from tools/collection/prices.json ("Units").
The home hub (tools/menu/make_panels.py) holds the panel as its upgradepanelSpecialUnits.

Run from the repository root:  python3 tools/collection/make_upgrades.py
"""
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(__file__))
import upgrade_pages as up  # noqa: E402

GAME = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game")
DATA = os.path.join(GAME, "data")
TEMPLATES = os.path.join(DATA, "templates")


def roster():
    with open(os.path.join(DATA, "scenes", "00-Loader.json")) as f:
        scene = json.load(f)
    def find(o):
        if isinstance(o, dict):
            if o.get("type") == "LoaderScene":
                return o["Units"]
            for v in o.values():
                r = find(v)
                if r:
                    return r
        elif isinstance(o, list):
            for v in o:
                r = find(v)
                if r:
                    return r
        return None
    return find(scene)


def stats():
    with open(os.path.join(DATA, "stats.json")) as f:
        return {i["key"]: i["value"] for i in json.load(f)["items"]}


def unit_picture(unit):
    """The sprite of the unit's own template (on it or its "Visual" child)."""
    path = os.path.join(TEMPLATES, "SpecialUnits", "Units", unit + ".json")
    if not os.path.exists(path):
        return "unit_militia"
    with open(path) as f:
        t = json.load(f)
    for o in [t] + [c for c in t.get("children", []) if c.get("name") == "Visual"]:
        for c in o.get("components", []):
            if c.get("type") == "SpriteRenderer" and c.get("sprite"):
                return c["sprite"]
    return "unit_militia"


def title(unit):
    return re.sub(r"(?<=[a-z])(?=[A-Z])", " ", unit)


def unit_panel():
    view = "Box/View"
    content = view + "/Content"
    costs, assets = up.price_list("Units")
    sheets = stats()
    pages = []
    for i, unit in enumerate(roster()):
        rows = len(sheets.get("Upgrade" + unit + "Description0", "").split("\n"))
        pages.append(up.page(content + "/UnitPage%d" % (i + 1), unit, unit, unit_picture(unit), title(unit), rows, costs, assets,
                             "InstantFinish"))
    box = {"name": "Box", "components": [up.rect(size=(1000, 620)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [
               up.label("Title", "Unit upgrades", "UpgradeUnitsTitle", 34, "#F2D27A", up.rect((0.5, 1), (0, -20), (900, 50))),
               {"name": "View", "components": [up.rect((0.5, 0.5), (0, 0), up.PAGE_SIZE),
                                               {"type": "HorizontalScrollSnap", "content": {"ref": content, "component": "RectTransform"}}],
                "children": [{"name": "Content", "components": [up.rect(stretch=True)], "children": pages}]},
               up.button("Close", "Close", "MenuClose", [{"target": {"ref": "", "component": "HubLink"}, "method": "Call", "kind": "String",
                                                          "stringArgument": "HideUpgradeSpecialUnits"}],
                         up.rect((0.5, 0), (0, 24), (210, 60)), "button_gray")] + up.pager(view)}
    return {"name": "UnitUpgrade", "active": False,
            "components": [up.rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}],
            "children": [box, up.instant_panel("InstantFinish")]}


def write(rel, obj):
    full = os.path.join(TEMPLATES, rel + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    write("Menu/UnitUpgrade", unit_panel())

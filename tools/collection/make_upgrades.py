#!/usr/bin/env python3
"""Writes the upgrade screens of the home castle:
  - "Menu/UnitUpgradePage": the page the unit pages start from;
  - "Menu/UnitUpgrade": one timed upgrade page per unit of the roster (the loader scene's "Units", in that order),
    each page's first child named by its unit id, in a paging view with arrows, the page count and the shared
    instant-finish panel (prices: tools/collection/prices.json "Units"); the home hub's upgradepanelSpecialUnits;
  - "Menu/TowerTree": the six tower trees of ten nodes ("Tree" prices), each with its holder, confirm button and the
    shared frames, description and instant finish; the home hub's upgradepanelTowers;
  - "Towers/TowerStand": a tap-to-buy watchtower (buys the archer tree's first node at once), placed on the level map.

Run from the repository root:  python3 tools/collection/make_upgrades.py
"""
import argparse
import collections
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(__file__))
import upgrade_pages as up  # noqa: E402
from ui_parts import write_json, write_template as write  # noqa: E402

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


UNIT_PAGE = "Menu/UnitUpgradePage"


def unit_rows():
    """Per unit of the roster, the rows of its page (the lines of its upgrade description)."""
    sheets = stats()
    return [(unit, len(sheets.get("Upgrade" + unit + "Description0", "").split("\n"))) for unit in roster()]


def unit_page():
    """The page every unit page starts from, with the rows most units have; its own references start from its root."""
    costs, assets = up.price_list("Units")
    rows = collections.Counter(r for _, r in unit_rows()).most_common(1)[0][0]
    page = up.page("", "Unit", "", "unit_militia", "", rows, costs, assets, None)
    page["name"] = "UnitPage"
    return page


def unit_panel(full=False):
    """The unit pages; each a copy of UNIT_PAGE with its own differences (`full`: each page written out in full)."""
    view = "Box/View"
    content = view + "/Content"
    costs, assets = up.price_list("Units")
    base = unit_page()
    pages = []
    for i, (unit, rows) in enumerate(unit_rows()):
        holder = content + "/UnitPage%d" % (i + 1)
        page = up.page(holder, unit, unit, unit_picture(unit), title(unit), rows, costs, assets, "InstantFinish")
        pages.append(page if full else up.derived(UNIT_PAGE, base, page, holder))
    box = {"name": "Box", "components": [up.rect(size=(1000, 620)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [
               up.label("Title", "Unit upgrades", "UpgradeUnitsTitle", 34, "#F2D27A", r=up.rect((0.5, 1), pos=(0, -20), size=(900, 50))),
               {"name": "View", "components": [up.rect((0.5, 0.5), pos=(0, 0), size=up.PAGE_SIZE),
                                               {"type": "HorizontalScrollSnap", "content": {"ref": content, "component": "RectTransform"}}],
                "children": [{"name": "Content", "components": [up.rect(stretch=True)], "children": pages}]},
               up.button("Close", "Close", "MenuClose", [{"target": {"ref": "", "component": "HubLink"}, "method": "Call", "kind": "String",
                                                          "stringArgument": "HideUpgradeSpecialUnits"}],
                         up.rect((0.5, 0), pos=(0, 24), size=(210, 60)), "button_gray")] + up.pager(view)}
    return {"name": "UnitUpgrade", "active": False,
            "components": [up.rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}],
            "children": [box, up.instant_panel("InstantFinish")]}


TREES = [("Archer", "Archer"), ("Barrack", "Barrack"), ("Mage", "Mage"), ("Cannon", "Cannon"), ("FireRain", "RainFire"), ("Guard", "Solider")]
TREE_TITLES = {"Archer": "Archer", "Barrack": "Barrack", "Mage": "Mage", "Cannon": "Cannon", "FireRain": "Fire rain", "Guard": "Guard"}


def tree_node(tree, flag, k, price, holder):
    me = holder + "/Node%d" % k
    node = {"type": "Select_Upgrade", "index": k, flag: True, "cost": price,
            "_text": {"ref": "Box/Description", "component": "Text"}, "Selected": {"ref": "Box/Selected"},
            "Highlighted": {"ref": "Box/Highlighted"}, "confirm_btn": {"ref": holder + "/Buy", "component": "Button"}}
    return {"name": "Node%d" % k, "components": [
        up.rect((0.5, 1), pos=(0, -42 - (k - 1) * 36), size=(150, 32), pivot=(0.5, 1)),
        {"type": "Image", "sprite": "panel_white", "color": "#FFFFFF", "raycastTarget": True},
        {"type": "Button", "transition": "None", "onClick": {"persistentCalls": [{"target": {"ref": me, "component": "Select_Upgrade"}, "method": "Upgrade"}]}},
        node],
        "children": [up.label("Rank", str(k), None, 20, "#202020", r=up.rect((0, 0.5), pos=(10, 0), size=(40, 30), pivot=(0, 0.5)), align="MiddleLeft"),
                     up.label("Price", str(price), None, 18, "#5A4200", r=up.rect((1, 0.5), pos=(-10, 0), size=(90, 30), pivot=(1, 0.5)), align="MiddleRight")]}


def tree(i, key, flag, prices):
    holder = "Box/Tree" + key
    nodes = [tree_node(key, flag, k, prices[k - 1], holder) for k in range(1, 11)]
    return {"name": "Tree" + key, "components": [
        up.rect((0.5, 1), pos=(-475 + i * 190, -84), size=(170, 460), pivot=(0.5, 1)),
        {"type": "Image", "sprite": "panel_light", "color": "#FFFFFF", "raycastTarget": False},
        {"type": "UpgradeUnit", "typeID": "Tree" + key, "InstantUpgradeGems": {"ref": "InstantFinish"}}],
        "children": [up.label("Title", TREE_TITLES[key], "UpgradeTree" + key, 22, "#3A2A10", r=up.rect((0.5, 1), pos=(0, -6), size=(160, 32), pivot=(0.5, 1)))]
        + nodes + [up.button("Buy", "Buy", "UpgradeTreeBuy", [], up.rect((0.5, 0), pos=(0, 10), size=(150, 44), pivot=(0.5, 0)), "button_green", 22,
                             extra=[{"type": "Select_Upgrade_Confirm", "typeID": "Tree" + key}])]}


def tower_tree():
    prices, _ = up.price_list("Tree")
    frames = [up.image("Selected", "white", up.rect(size=(160, 38)), "#FFE0407A"),
              up.image("Highlighted", "white", up.rect(size=(160, 38)), "#FFFFFF55")]
    for f in frames:
        f["active"] = False
    box = {"name": "Box", "components": [up.rect(size=(1180, 690)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [up.label("Title", "Tower upgrades", "UpgradeTowersTitle", 34, "#F2D27A", r=up.rect((0.5, 1), pos=(0, -16), size=(900, 50)))]
           + [tree(i, key, flag, prices) for i, (key, flag) in enumerate(TREES)] + frames + [
               up.label("Description", "Tap a node, then Buy. Red nodes are bought.", "UpgradeTowersHint", 18, "#E8E8E8",
                        r=up.rect((0, 0), pos=(40, 14), size=(860, 118), pivot=(0, 0)), align="MiddleLeft", bold=False),
               up.button("Close", "Close", "MenuClose", [{"target": {"ref": "", "component": "HubLink"}, "method": "Call", "kind": "String",
                                                          "stringArgument": "HideUpgradeTowers"}],
                         up.rect((1, 0), pos=(-30, 24), size=(210, 60), pivot=(1, 0)), "button_gray")]}
    me = "InstantFinish"
    instant_box = {"name": "Box", "components": [up.rect(size=(520, 300)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
                   "children": [
                       up.label("Title", "Finish now", "UpgradeFinishTitle", 30, "#F2D27A", r=up.rect((0.5, 1), pos=(0, -20), size=(480, 50))),
                       up.label("Info", "Finish this purchase at once for", "UpgradeTreeFinishText", 22, "#E8E8E8", r=up.rect((0.5, 1), pos=(0, -80), size=(480, 40)), bold=False),
                       up.image("Gold", "icon_gold", up.rect((0.5, 1), pos=(-60, -134), size=(48, 48))),
                       up.button("Confirm", "Finish now", "BuyUpgrade2", [{"target": {"ref": me, "component": "InstantUpgrade"}, "method": "Upgrade"}],
                                 up.rect((0.5, 0), pos=(-120, 30), size=(210, 64)), "button_gold"),
                       up.label("Cost", "0", None, 40, "#F2C230", r=up.rect((0.5, 1), pos=(70, -130), size=(160, 56)), align="MiddleLeft"),
                       up.button("Cancel", "Cancel", "MenuCancel", [{"target": {"ref": me}, "method": "SetActive", "kind": "Bool", "boolArgument": False}],
                                 up.rect((0.5, 0), pos=(120, 30), size=(210, 64)), "button_gray")]}
    instant = {"name": me, "active": False,
               "components": [up.rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "InstantUpgrade"}],
               "children": [instant_box]}
    return {"name": "TowerTree", "active": False,
            "components": [up.rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "HubLink"}],
            "children": [box, instant]}


def sprite(name, size, order, color="#FFFFFF"):
    return {"type": "SpriteRenderer", "sprite": name, "size": list(size), "color": color, "sortingOrder": order}


def tower_stand():
    """A watchtower site bought by two taps: the ruin becomes an archer tower (the archer tree's first node)."""
    prices, _ = up.price_list("Tree")
    return {"name": "TowerStand", "components": [{"type": "BoxCollider2D", "size": [1.3, 1.6]},
                                                 {"type": "UpgradexAssets", "first_check_image": "icon_gold"}],
            "children": [
                {"name": "OldTower", "components": [sprite("building_ruins", (1.2, 1.2), 10)]},
                {"name": "NewTower", "active": False, "components": [sprite("building_archertower", (0.8, 1.6), 10)]},
                {"name": "Sign", "position": [0, 0.95, 0], "components": [sprite("icon_buy", (0.5, 0.5), 12)]},
                {"name": "Price", "position": [0, -0.85, 0],
                 "components": [{"type": "TextMesh", "text": str(prices[0]), "fontSize": 0.3, "bold": True, "color": "#F2C230", "sortingOrder": 12}]},
                {"name": "Slider", "components": [{"type": "SliderRun", "name": "Archer", "indexFinal": 1, "cost": prices[0], "x": 1.5, "speed": 3,
                                                   "newTower": {"ref": "NewTower"}, "oldTower": {"ref": "OldTower"}}]}]}


if __name__ == "__main__":
    ap = argparse.ArgumentParser()
    ap.add_argument("--full", metavar="DIR", help="only write the unit pages in full, as DIR/Menu/UnitUpgrade.json")
    args = ap.parse_args()
    if args.full:
        write_json(os.path.join(args.full, "Menu", "UnitUpgrade.json"), unit_panel(full=True))
        sys.exit(0)
    write(UNIT_PAGE, unit_page())
    write("Menu/UnitUpgrade", unit_panel())
    write("Menu/TowerTree", tower_tree())
    write("Towers/TowerStand", tower_stand())

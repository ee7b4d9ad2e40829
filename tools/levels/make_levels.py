#!/usr/bin/env python3
"""Writes the battle level templates: a handful of battlefield layouts, one conquest template per city of the
campaign (each starts from a layout and sets its own wonder, towers, catalogue and pace), the invasion template
"Level/Level101", the attack and revenge templates "Level/Level102"/"Level/Level103", the boss-event templates
"Level/Level104"/"Level/Level105", the flying enemies and the event bosses.

The UI of every battle is taken from the home castle's template (Level/Level100.json), with the start button
of the mode. Run from the repository root:  python3 tools/levels/make_levels.py
"""
import copy
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import event_widgets  # noqa: E402  (the boss-event battles' health widget and panels)
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "collection"))
from ui_parts import write_json, write_template  # noqa: E402
import upgrade_pages  # noqa: E402  (copies of a template with their differences)

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates")
WORLDS = 7
CITIES = 31

# ---- tables -------------------------------------------------------------------------------------------------

# enemy catalogue, weakest first: (template, cost)
CATALOGUE = [
    ("Enemies/Militia", 1), ("Enemies/Archer", 1), ("Enemies/Soldier", 2), ("Enemies/Fly/Bat", 2),
    ("Enemies/Crossbowman", 2), ("Enemies/Caster", 3), ("Enemies/Berserker", 3), ("Enemies/Sharpshooter", 4),
    ("Enemies/Rider", 4), ("Enemies/Fly/Harpy", 4), ("Enemies/Warlock", 4), ("Enemies/HeavySoldier", 5),
    ("Enemies/Veteran", 6), ("Enemies/ArchMage", 7), ("Enemies/Ravager", 7), ("Enemies/Marauder", 8),
    ("Enemies/Fly/Wyvern", 9), ("Enemies/Champion", 8), ("Enemies/IronGuard", 9),
]
# the world's boss (the city of index 31 brings it)
BOSSES = ["Enemies/Warlord", "Enemies/Juggernaut", "Enemies/Overlord", "Enemies/Overlord",
          "Enemies/Overlord", "Enemies/Overlord", "Enemies/Overlord"]
# the towers of each city of a world (cities 8, 10, 21, 30 and 31 have none)
TOWERS = {1: 2, 2: 2, 3: 2, 4: 2, 5: 1, 6: 2, 7: 4, 8: 0, 9: 4, 10: 0, 11: 2, 12: 2, 13: 4, 14: 3, 15: 3, 16: 2,
          17: 2, 18: 1, 19: 1, 20: 3, 21: 0, 22: 4, 23: 2, 24: 2, 25: 2, 26: 2, 27: 2, 28: 2, 29: 2, 30: 0, 31: 0}
LAYOUTS = ["LayoutA", "LayoutB", "LayoutC", "LayoutD", "LayoutE"]
WONDER_HEALTH = [600, 900, 1300, 1800, 2400, 3100, 3900]

# ---- helpers ------------------------------------------------------------------------------------------------

def ground(renderer):
    """The field's floor (grass, lanes, zones, spots) draws on the sorting layer "Ground", under everything else."""
    renderer["sortingLayerName"] = "Ground"
    return renderer

def box(name, pos, size, tag=None, color=None, order=-10, trigger=True, comment=None):
    o = {"name": name, "position": list(pos), "components": []}
    if comment: o["comment"] = comment
    if tag: o["tag"] = tag
    if color: o["components"].append(ground({"type": "ShapeRenderer", "size": list(size), "color": color, "sortingOrder": order, "shape": "Rectangle"}))
    o["components"].append({"type": "BoxCollider2D", "size": list(size), "isTrigger": trigger})
    return o

def path(x, y, w, h):
    """A lane over the rectangle centred at (x, y): drawn and walkable over exactly the grid cells whose points lie
    in it, so the drawn road is the ground the enemies walk (its edges run along the cell borders)."""
    ox, oy = GRID["origin"]
    s = GRID["size"]
    eps = 1e-6
    i0, i1 = math.ceil((x - w / 2 - ox) / s - eps), math.floor((x + w / 2 - ox) / s + eps)
    j0, j1 = math.ceil((y - h / 2 - oy) / s - eps), math.floor((y + h / 2 - oy) / s + eps)
    x0, x1 = ox + s * (i0 - 0.5), ox + s * (i1 + 0.5)
    y0, y1 = oy + s * (j0 - 0.5), oy + s * (j1 + 0.5)
    return box("Path", (round((x0 + x1) / 2, 4), round((y0 + y1) / 2, 4)), (round(x1 - x0, 4), round(y1 - y0, 4)), color="#C8B07A")

def point(name, pos, comment=None):
    o = {"name": name, "position": list(pos)}
    if comment: o["comment"] = comment
    return o

def ref(p, component=None):
    r = {"ref": p}
    if component: r["component"] = component
    return r

def catalogue(entries):
    return [{"EnemyPref": {"template": t}, "level": c} for t, c in entries]

FULL = None  # `--full DIR`: only the battles whose heads-up display is a copy of BATTLE_UI, written out in full in DIR


def write(rel, obj):
    if not FULL:
        write_template(rel, obj, ascii=True)

# ---- layouts ------------------------------------------------------------------------------------------------
# The field is 18 x 10 around the origin; enemies come from the left (spawn area x < -6.5) and march right.
# Each layout: lanes, spawn points, tower spots beside the lanes, flight paths, optional teleport gates.
# The heads-up display covers the top strip (y above 4) and, under the deck bar, the bottom strip (y below -3.5
# for |x| < 4.3): lanes, towers (1.8 high, their health bar 1.1 above the spot) and flight paths stay clear of it.

def lanes(kind):
    if kind == "LayoutA":   # three straight lanes joined twice
        return [path(-1, 2, 15.5, 1.2), path(-1, 0, 15.5, 1.2), path(-1, -2, 15.5, 1.2),
                path(-3, 0, 1.2, 5.2), path(3, 0, 1.2, 5.2)], [(-8.25, 2.25), (-8.25, 0.25), (-8.25, -1.75)], \
               [(-4.8, 3.4), (-5.3, -3.4), (4.5, 1.35), (4.5, -0.65)]
    if kind == "LayoutB":   # one winding road
        return [path(-4.5, 3, 8.5, 1.2), path(-0.8, 0.5, 1.2, 6.2), path(1.5, -2, 5.8, 1.2),
                path(4.2, 0, 1.2, 5.2), path(6, 0, 4.6, 1.2), path(-7.5, 3, 3, 1.2)], [(-8.25, 3.25), (-7.75, 2.75)], \
               [(-3.5, 1.5), (1.0, 1.5), (2.2, -0.3), (5.8, 1.6)]
    if kind == "LayoutC":   # two lanes meeting in the middle
        return [path(-4, 2.5, 9, 1.2), path(-4, -2.5, 9, 1.2), path(0.6, 0, 1.2, 6.2), path(4.3, 0, 8.2, 1.4)], \
               [(-8.25, 2.75), (-8.25, -2.25)], [(-3, 0.2), (3.0, 1.5), (3.0, -1.5), (-5.8, 0.2)]
    if kind == "LayoutD":   # a plaza reached from two sides, with a shortcut gate
        return [path(-5, 3.2, 7.5, 1.2), path(-5, -2.9, 7.5, 1.2), path(-1.6, 0, 1.2, 7.0),
                path(2.0, 0, 6.0, 3.0), path(6.3, 0, 3.0, 1.4)], [(-8.25, 3.25), (-8.25, -2.75)], \
               [(-4.5, 1.8), (-4.5, -1.8), (2.0, 2.2), (2.0, -2.2)]
    # LayoutE: a long bridge over a river, with a gate back to the far bank
    return [path(-5.5, 0, 6.5, 3.2), path(1.0, 0, 7.0, 1.0), path(6.0, 0, 3.5, 2.2)], [(-8.25, 0.25), (-8.25, -0.25)], \
           [(-2.5, 2.4), (-2.5, -2.4), (2.0, 1.3), (2.0, -1.3)]

FLY_PATHS = {
    "LayoutA": [[(-8.5, 3.6), (-4, 3.4), (0, 3.6), (4, 3.4), (6.6, 1.2)], [(-8.5, -3.2), (-3, -3.0), (2, -3.2), (6.6, -1.2)]],
    "LayoutB": [[(-8.5, -3.2), (-4, -1.5), (0, -3.2), (3, 2.5), (6.6, 0.8)]],
    "LayoutC": [[(-8.5, 0.0), (-4, 0.6), (0, -0.6), (3.5, 1.8), (6.6, 0.6)]],
    "LayoutD": [[(-8.5, 0.0), (-5, 1.0), (-2, -1.0), (2, 3.6), (6.6, 1.0)], [(-8.5, 0.4), (-4, -1.2), (0, -3.2), (6.6, -1.0)]],
    "LayoutE": [[(-8.5, 3.6), (-3, 2.8), (2, 3.6), (6.6, 0.6)], [(-8.5, -3.2), (-3, -2.8), (2, -3.2), (6.6, -0.6)]],
}
# teleport gates: (entrance, [(exit, flight path index)])
TELEPORTS = {
    "LayoutD": [((-5.25, 3.25), [((0.25, 0.75), 0), ((0.25, -0.75), 1)])],
    "LayoutE": [((-5.5, 0.25), [((-0.75, 0.25), 0), ((-3.25, -0.75), 1)])],
}

GRID = {"origin": (-8.75, -4.75), "w": 36, "h": 20, "size": 0.5}

def grid():
    return {"name": "Grid", "position": [0, 0], "components": [
        {"type": "IAGrid", "gridBox": ref("Grid/GridBox"), "gridWidth": GRID["w"], "gridHeight": GRID["h"], "gridSize": GRID["size"]}],
        "children": [{"name": "GridBox", "comment": "the template cell: the grid origin; copies are made per cell, named column,row",
                      "tag": "GridBox", "active": False, "layer": 8, "position": list(GRID["origin"]),
                      "components": [{"type": "BoxCollider2D", "size": [0.5, 0.5], "isTrigger": True}]}]}

def fly_paths(kind):
    out = []
    for i, pts in enumerate(FLY_PATHS[kind]):
        out.append({"name": "FlyPath%d" % (i + 1), "components": [{"type": "FlyPath"}],
                    "children": [point("P%d" % (j + 1), p) for j, p in enumerate(pts)]})
    return {"name": "FlyPaths", "comment": "the fliers' waypoint chains; a flier takes the chain nearest its spawn",
            "position": [0, 0], "children": out}

def teleports(kind):
    gates = []
    for i, (entrance, exits) in enumerate(TELEPORTS.get(kind, [])):
        children = [point("Exit%d" % (j + 1), e) for j, (e, _) in enumerate(exits)]
        gates.append({"name": "TelePort%d" % (i + 1), "position": list(entrance), "components": [
            ground({"type": "ShapeRenderer", "size": [0.6, 0.6], "color": "#7A4FD0", "sortingOrder": -5, "shape": "Circle"}),
            {"type": "CircleCollider2D", "radius": 0.25, "isTrigger": True},
            {"type": "Rigidbody2D", "bodyType": "Kinematic"},
            {"type": "TelePortEnemy", "_gate": [{"gate": ref("Teleports/TelePort%d/Exit%d" % (i + 1, j + 1), "Transform"),
                                                 "Path": ref("FlyPaths/FlyPath%d" % (fp + 1))} for j, (_, fp) in enumerate(exits)]}],
            "children": children})
    return {"name": "Teleports", "position": [0, 0], "children": gates}

# ---- the battle UI, from the home castle ---------------------------------------------------------------------

def home_ui():
    with open(os.path.join(ROOT, "Level", "Level100.json")) as f:
        home = json.load(f)
    return [c for c in home["children"] if c["name"] == "UI"][0]

def rehome(o):
    """The hub sits on the level's root here, not on a child "Hub"."""
    if isinstance(o, dict):
        if o.get("ref") == "Hub":
            o["ref"] = ""
        for v in o.values():
            rehome(v)
    elif isinstance(o, list):
        for v in o:
            rehome(v)

def swap_calls(o, names, int_arg=None):
    """Points the panel's buttons at the mode's own close and chest operations."""
    if isinstance(o, dict):
        if o.get("method") in names:
            o["method"] = names[o["method"]]
            if int_arg is not None:
                o["kind"] = "Int"
                o["intArgument"] = int_arg
        for v in o.values():
            swap_calls(v, names, int_arg)
    elif isinstance(o, list):
        for v in o:
            swap_calls(v, names, int_arg)

# ---- the ways out of the end and pause panels ---------------------------------------------------------------
# Each battle's end and pause panels get the buttons of its mode: (name, caption, look, [hub call, ...]); a call
# is a hub operation name or (name, int argument). "look" picks the home castle's button to copy: "go" (its
# continue button) or "chest". The conquest restarts behind the gate curtain; every other way leads home.

CONTINUE = ("Continue", "CONTINUE", "go", ["ConTinue"])
HOME = ("Home", "CASTLE", "go", ["ExitToCastle"])
MAP = ("Map", "MAP", "go", ["ExitToMap"])  # the city map of the battle's world

def event_reward_buttons(event_id):
    buttons = [("Continue", "CASTLE", "go", [("CloseRewardEvent", event_id), "ExitToCastle"]),
               ("Chest", "CHEST", "chest", [("OpenChestEventReward", event_id)])]
    if event_id == 1:
        # the first event's reward leads on to the second event
        buttons.append(("NextEvent", "NEXT EVENT", "go", ["LoadNextEvent"]))
    return buttons

def mode_buttons(button, event_id=None):
    if button == "StartSpawn":
        return {"panel_Over": [("Restart", "RESTART", "go", ["Restart"]), MAP, HOME],
                "panel_win": [("Chest", "CHEST", "chest", ["OpenChestConquest"])],
                "panel_pause": [CONTINUE, ("Restart", "RESTART", "go", ["Restart"]), HOME]}
    if button == "StartSpawnInvasion":
        return {"panel_Over": [MAP, HOME], "panel_win": [MAP, ("Continue", "CASTLE", "go", ["ExitToCastle"])],
                "panel_pause": [CONTINUE, HOME]}
    if button == "StartSpawnEvent":
        return {"panel_Over": [HOME], "panel_infinite_reward": event_reward_buttons(event_id),
                "panel_pause": [CONTINUE, HOME]}
    # the attack and revenge battles: leaving counts a revenge try
    leave = ("Home", "CASTLE", "go", ["ExitMultiplayer"])
    return {"panel_Over": [leave], "panel_pause": [CONTINUE, leave],
            "panel_multiplayer_reward": [("Continue", "CASTLE", "go", ["CloseRewardMultiplayer", "ExitToCastle"]),
                                         ("Chest", "CHEST", "chest", [("OpenChestMultiplayer", 1)])]}

def home_buttons():
    """The home castle's own panel buttons, by look."""
    ui = home_ui()
    reward = [c for c in ui["children"] if c["name"] == "panel_infinite_reward"][0]
    return {"go": [c for c in reward["children"] if c["name"] == "Continue"][0],
            "chest": [c for c in reward["children"] if c["name"] == "Chest"][0]}

# the localisation key of each panel button's caption (the caption is the text shown until the table answers)
CAPTION_KEYS = {"CASTLE": "PanelCastle", "CHEST": "PanelChest", "CONTINUE": "PanelContinue", "RESTART": "PanelRestart",
                "NEXT EVENT": "PanelNextEvent", "REPAIR": "PanelRepair", "CANCEL": "PanelCancel", "MAP": "PanelMap"}

def hub_call(call):
    if isinstance(call, tuple):
        return {"target": ref("", "Manager"), "method": call[0], "kind": "Int", "intArgument": call[1]}
    return {"target": ref("", "Manager"), "method": call}

def panel_buttons(specs):
    looks = home_buttons()
    n = len(specs)
    width = 200 if n <= 2 else 150
    step = 240 if n <= 2 else 165
    out = []
    for i, (name, caption, look, calls) in enumerate(specs):
        b = copy.deepcopy(looks[look])
        b["name"] = name
        rt = [x for x in b["components"] if x["type"] == "RectTransform"][0]
        rt["anchoredPosition"] = [round((i - (n - 1) / 2) * step), rt["anchoredPosition"][1]]
        rt["sizeDelta"] = [width, rt["sizeDelta"][1]]
        [x for x in b["components"] if x["type"] == "Button"][0]["onClick"] = {"persistentCalls": [hub_call(c) for c in calls]}
        cap = [ch for ch in b["children"] if ch["name"] == "Caption"][0]
        [x for x in cap["components"] if x["type"] == "Text"][0]["text"] = caption
        cap["components"] = [x for x in cap["components"] if x["type"] != "LocalizationText"]
        cap["components"].append({"type": "LocalizationText", "key": CAPTION_KEYS[caption]})
        out.append(b)
    return out

def wire_panels(children, buttons):
    for c in children:
        if c["name"] in buttons:
            c["children"] = [ch for ch in c.get("children", []) if not any(x["type"] == "Button" for x in ch.get("components", []))]
            c["children"] += panel_buttons(buttons[c["name"]])

def repair_panel():
    """The conquest's repair confirmation: the price, confirm (pays and repairs) and cancel (closes, game runs)."""
    confirm, cancel = panel_buttons([("Confirm", "REPAIR", "chest", []), ("Cancel", "CANCEL", "go", ["CloseConfirmationRepairPanel"])])
    [x for x in confirm["components"] if x["type"] == "Button"][0]["onClick"] = {"persistentCalls": [
        {"target": ref("UI/panel_repair_confirmation", "RepairConfirmationPanel"), "method": "Repair"}]}
    return {"name": "panel_repair_confirmation", "active": False, "components": [
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [520, 260]},
        {"type": "Image", "sprite": "panel_white", "color": "#2A2418F0", "raycastTarget": True},
        {"type": "RepairConfirmationPanel", "RepairCost": ref("UI/panel_repair_confirmation/Price", "Text"), "Btn": ref("UI/panel_repair_confirmation/Confirm")}],
        "children": [
            {"name": "Title", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -20], "sizeDelta": [480, 60]},
                {"type": "Text", "text": "REPAIR THE TOWER?", "fontSize": 32, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
                {"type": "LocalizationText", "key": "PanelRepairTower"}]},
            {"name": "PriceLabel", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [1, 0.5], "anchoredPosition": [-4, 10], "sizeDelta": [200, 44]},
                {"type": "Text", "text": "GOLD:", "fontSize": 26, "color": "#E8D9A8", "alignment": "MiddleRight", "fontStyle": "Bold", "raycastTarget": False},
                {"type": "LocalizationText", "key": "PanelPrice"}]},
            {"name": "Price", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0, 0.5], "anchoredPosition": [4, 10], "sizeDelta": [200, 44]},
                {"type": "Text", "text": "0", "fontSize": 30, "color": "#FFD860", "alignment": "MiddleLeft", "fontStyle": "Bold", "raycastTarget": False}]},
            confirm, cancel]}

# each mode's title: the text the template shows until the localisation table answers its key
TITLES = {"StartSpawn": ("DEFEND THE CITY", "HudDefendCity"), "StartSpawnInvasion": ("STOP THE INVASION", "HudStopInvasion"),
          "StartSpawnEvent": ("DEFEAT THE BOSS", "HudDefeatBoss"), "StartSpawnMultiplayer": ("BREAK THEIR GATE", "HudBreakGate")}

# the home castle's own controls, which no battle carries: its title, its wallet bar and its row of map, shop and options buttons
HOME_ONLY = ("CastleInfo", "MenuRow", "WalletBar", "RouletteButton")

def gold_label(ui):
    """The conquest's gold balance (its spawner refreshes the label "CrystalText"), drawn as the battle money is,
    to its left (where the home castle has its wallet bar)."""
    g = copy.deepcopy([c for c in ui if c["name"] == "Money"][0])
    g["name"] = "CrystalText"
    g["comment"] = "the gold balance: the number, its icon to the left and its caption above"
    rect = g["components"][0]
    rect["anchoredPosition"] = [rect["anchoredPosition"][0] - 140, rect["anchoredPosition"][1]]
    [x for x in g["components"] if x["type"] == "Text"][0]["color"] = "#FFD040"
    for ch in g["children"]:
        for x in ch["components"]:
            if x["type"] == "Image":
                x["sprite"] = "icon_gold"
            if x["type"] == "Text":
                x["text"] = "GOLD"
            if x["type"] == "LocalizationText":
                x["key"] = "HudGold"
    return g

def exchange_button(beside=False):
    """Under the battle money (beside it, to the left, where the boss's health bar lies below): opens the exchange
    of gold for battle money."""
    r = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 1], "anchoredPosition": [-34, -4], "sizeDelta": [134, 28]}
    if beside:
        r.update({"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [1, 0.5], "anchoredPosition": [-46, 0]})
    return {"name": "Exchange", "comment": "opens the gold exchange", "components": [
        r,
        {"type": "Image", "sprite": "button_gold", "color": "#FFFFFF", "raycastTarget": True},
        {"type": "Button", "onClick": {"persistentCalls": [{"target": ref("", "Manager"), "method": "AssetsxCoin"}]}}],
        "children": [{"name": "Caption", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            {"type": "Text", "text": "+ GOLD", "fontSize": 16, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
            {"type": "LocalizationText", "key": "HudExchange"}]}]}

def exchange_panel():
    """The exchange of gold for battle money: the add and remove buttons (held, they move faster) share a parent
    whose first three children are the gold chosen, the money it buys and the gold balance."""
    def txt(name, value, pos, size, color="#FFFFFF", fs=30, align="MiddleCenter"):
        # an amount stays inside its box, drawn smaller when it grows long
        return {"name": name, "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": list(pos), "sizeDelta": list(size)},
            {"type": "Text", "text": value, "fontSize": fs, "color": color, "alignment": align, "fontStyle": "Bold", "raycastTarget": False,
             "resizeTextForBestFit": True, "resizeTextMinSize": max(10, fs // 2), "resizeTextMaxSize": fs}]}
    def icon(name, sprite, pos):
        return {"name": name, "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": list(pos), "sizeDelta": [40, 40]},
            {"type": "Image", "sprite": sprite, "color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}]}
    def btn(name, caption, pos, calls, extra=(), color="#3A7A3A", size=(70, 60), key=None):
        cap = {"name": "Caption", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            {"type": "Text", "text": caption, "fontSize": 30 if len(caption) < 3 else 22, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False}]}
        if key:
            cap["components"].append({"type": "LocalizationText", "key": key})
        return {"name": name, "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": list(pos), "sizeDelta": list(size)},
            {"type": "Image", "sprite": "button_white", "color": color, "raycastTarget": True},
            {"type": "Button", "onClick": {"persistentCalls": calls}}] + list(extra), "children": [cap]}
    p = "UI/panel_assetsxcoin/Amounts"
    title = txt("Title", "GOLD FOR BATTLE MONEY", (0, 120), (520, 44), "#FFFFFF", 26)
    title["components"].append({"type": "LocalizationText", "key": "ExchangeTitle"})
    amounts = {"name": "Amounts", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}], "children": [
        dict(txt("Gold", "0", (0, 30), (140, 50), "#FFD040", 40), comment="between its coin (left) and +, shrunk to fit"),
        txt("Money", "0", (150, -40), (200, 44), "#E8ECF4"),
        txt("Balance", "0", (205, 95), (140, 30), "#FFD040", 22, "MiddleLeft"),
        btn("Remove", "-", (-150, 30), [], [{"type": "AssetxCoins", "btnType": 0}], "#7A3A3A"),
        btn("Add", "+", (110, 30), [], [{"type": "AssetxCoins", "btnType": 1}]),
        icon("GoldIcon", "icon_gold", (-95, 30)), icon("MoneyIcon", "icon_money", (20, -40)),
        icon("BalanceIcon", "icon_gold", (110, 95)),
        btn("Confirm", "EXCHANGE", (-80, -100), [{"target": ref(p + "/Add", "AssetxCoins"), "method": "Exchange"}], size=(200, 56), key="ExchangeConfirm"),
        btn("Close", "CANCEL", (130, -100), [{"target": ref("", "Manager"), "method": "CloseAssets"}], color="#404040", size=(160, 56), key="PanelCancel")]}
    return {"name": "panel_assetsxcoin", "active": False, "components": [
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [560, 300]},
        {"type": "Image", "sprite": "panel_white", "color": "#2A2418F0", "raycastTarget": True},
        {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.2}],
        "children": [title, amounts]}

# the start banner's text by mode (the home castle's is 1): conquest, invasion, attack, boss event 1, boss event 2
def info_type(button, event_id):
    return {"StartSpawn": 2, "StartSpawnInvasion": 3, "StartSpawnMultiplayer": 4}.get(button) or (5 if event_id == 1 else 6)

def reward_line(name, caption, key, icon, value, widget=None):
    """A line of an end panel that says what was won: its caption, an icon and the amount."""
    amount = [{"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0, 0.5], "anchoredPosition": [4, 0], "sizeDelta": [180, 40]},
              {"type": "Text", "text": value, "fontSize": 30, "color": "#FFD860", "alignment": "MiddleLeft", "fontStyle": "Bold", "raycastTarget": False}]
    if widget:
        amount.append(widget)
    return {"name": name, "components": [
        {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -86], "sizeDelta": [440, 40]}],
        "children": [
            {"name": "Caption", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [1, 0.5], "anchoredPosition": [-44, 0], "sizeDelta": [200, 40]},
                {"type": "Text", "text": caption, "fontSize": 22, "color": "#E8D9A8", "alignment": "MiddleRight", "fontStyle": "Bold", "raycastTarget": False},
                {"type": "LocalizationText", "key": key}]},
            {"name": "Icon", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [-20, 0], "sizeDelta": [34, 34]},
                {"type": "Image", "sprite": icon, "color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}]},
            {"name": "Amount", "components": amount}]}

def invaders_counter():
    """The invasion's goal at the top left: the invaders stopped and the invaders of the battle, under its caption."""
    return {"name": "InvadersText", "comment": "invaders stopped / invaders in all (the spawner writes it)", "components": [
        {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [24, -20], "sizeDelta": [200, 40]},
        {"type": "Text", "text": "0/0", "fontSize": 28, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False}],
        "children": [{"name": "Caption", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [136, 16]},
            {"type": "Text", "text": "STOPPED", "fontSize": 13, "color": "#F0E8D8", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
            {"type": "LocalizationText", "key": "HudInvadersStopped"}]}]}

def dress_win_panel(panel, button):
    """The conquest's win panel: its background and the stars of the city won; the invasion's: the gold its kills paid."""
    if button == "StartSpawn":
        panel["components"].insert(2, {"type": "ChangeVictory", "arrBack": ["panel_white"]})
        me = "UI/panel_win/Stars"
        stars = [{"name": "Star%d" % (i + 1), "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [(i - 1) * 56, -6 if i == 1 else 0], "sizeDelta": [48 if i == 1 else 40, 48 if i == 1 else 40]},
            {"type": "Image", "sprite": "icon_star", "color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}]} for i in range(3)]
        panel["children"].insert(1, {"name": "Stars", "comment": "the city's stars, won with it", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -84], "sizeDelta": [200, 56]},
            {"type": "Wingame", "Star": ref(me + "/Star2")}], "children": stars})
    if button == "StartSpawnInvasion":
        panel["children"].insert(1, reward_line("Reward", "GOLD EARNED", "PanelGoldEarned", "icon_gold", "+0"))

def battle_ui(button, clock=False, wave_text=False, event_id=None, revenge=False):
    ui = copy.deepcopy(home_ui())
    rehome(ui)
    kept = []
    for c in ui["children"]:
        if c["name"] in HOME_ONLY:
            continue
        if c["name"] == "StartSpawn":
            c["components"] = [x for x in c["components"] if x["type"] not in ("StartSpawnInfinite",)]
            for x in c["components"]:
                if x["type"] == "Button":
                    x["onClick"] = {"persistentCalls": [{"target": ref("UI/StartSpawn", button), "method": "Spawn_Now"}]}
            c["components"].append({"type": button})
            cap = [ch for ch in c["children"] if ch["name"] == "Caption"][0]
            cap["components"][1]["text"] = "START"
            [x for x in cap["components"] if x["type"] == "LocalizationText"][0]["key"] = "HudStart"
            cap["components"][0]["anchorMax"] = [1, 1]  # no level number beside it: the caption takes the whole button
            # the conquest button has a glowing first child and an image second child
            c["children"] = ([{"name": "Glow", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [8, 8]},
                                                                {"type": "Image", "color": [1.0, 0.88, 0.54, 0.35], "raycastTarget": False}]},
                               {"name": "Fill", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                                                                {"type": "Image", "color": [0, 0, 0, 0], "raycastTarget": False}]}]
                             if button == "StartSpawn" else []) + [cap]
        if c["name"] == "Money":
            c["active"] = True  # flyers, tower sales and the exchange move it in a battle (the home castle has none)
            c["comment"] = c["comment"].split(". Hidden at home")[0]
        if c["name"] == "WaveInfo":
            c["active"] = True
            c.pop("comment", None)
            c["components"][0]["anchoredPosition"] = [0, -20]  # at the top: no wallet bar in a battle away from home
            for x in c["components"]:
                if x["type"] == "Text":
                    x["text"] = TITLES[button][0]
                if x["type"] == "LocalizationText":
                    x["key"] = TITLES[button][1]
            lg = [ch for ch in c["children"] if ch["name"] == "LifeGate"][0]
            if button != "StartSpawnMultiplayer":
                # only an attack has a gate whose health the bar shows
                lg["children"] = [ch for ch in lg["children"] if ch["name"] != "GateHealth"]
            if clock:
                lg = [ch for ch in c["children"] if ch["name"] == "LifeGate"][0]
                lg["components"].append({"type": "SliderFillTimerMulti", "TimerText": ref("UI/WaveInfo/LifeGate/Timer", "Text")})
                lg["children"].append({"name": "Timer", "components": [
                    {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 1], "anchoredPosition": [0, -2], "sizeDelta": [160, 36]},
                    {"type": "Text", "text": "00:00", "fontSize": 28, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False}]})
        if c["name"] == "panel_infinite_reward" and button == "StartSpawnEvent":
            # the event's reward panel: its own component instead of the home castle's streak
            c["components"] = [x for x in c["components"] if x["type"] != "PanelInfiniteReward"]
            c["children"] = [ch for ch in c["children"] if ch["name"] not in ("Marks", "Bonus")]
            c["components"].insert(2, {"type": "PanelEventReward"})
        if c["name"] == "panel_start_info":
            [x for x in c["components"] if x["type"] == "InfoStart"][0]["@type"] = info_type(button, event_id)
        if c["name"] == "panel_infinite_reward":
            # the castle's own background stays at home
            c["components"] = [x for x in c["components"] if x["type"] != "ChangeVictoryInfinite"]
        if c["name"] == "panel_win":
            dress_win_panel(c, button)
        kept.append(c)
        if c["name"] == "panel_infinite_reward" and button == "StartSpawnMultiplayer":
            m = copy.deepcopy(c)
            m["name"] = "panel_multiplayer_reward"
            m["components"] = [x for x in m["components"] if x["type"] != "PanelInfiniteReward"]
            m["children"] = [ch for ch in m["children"] if ch["name"] not in ("Marks", "Bonus")]
            m["components"].insert(2, {"type": "PanelMultiplayerReward", "RewardBtn": ref("UI/panel_multiplayer_reward/Chest")})
            m["children"].insert(1, reward_line("Loot", "LOOT", "PanelLoot", "icon_gold", "0", {"type": "BountyText", "@type": 1 if revenge else 2}))
            swap_calls(m, {"CloseRewardInfinite": "CloseRewardMultiplayer", "OpenChestInfinite": "OpenChestMultiplayer"})
            kept.append(m)
        if c["name"] == "panel_infinite_reward" and button == "StartSpawnEvent":
            swap_calls(c, {"CloseRewardInfinite": "CloseRewardEvent", "OpenChestInfinite": "OpenChestEventReward"}, int_arg=event_id)
            for ch in c["children"]:
                if ch["name"] == "Title":
                    [x for x in ch["components"] if x["type"] == "Text"][0]["text"] = "BOSS DEFEATED"
                    [x for x in ch["components"] if x["type"] == "LocalizationText"][0]["key"] = "PanelBossDefeated"
    if wave_text:
        kept.insert([c["name"] for c in kept].index("Money") + 1, gold_label(kept))
        kept.append({"name": "WaveText", "components": [
            {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [24, -20], "sizeDelta": [200, 40]},
            {"type": "Text", "text": "0/0", "fontSize": 28, "color": "#FFFFFF", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False}],
            "comment": "the waves begun and the waves in all, under its caption",
            "children": [{"name": "Caption", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [136, 16]},
                {"type": "Text", "text": "WAVES", "fontSize": 13, "color": "#F0E8D8", "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
                {"type": "LocalizationText", "key": "HudWaves"}]}]})
    money = [c for c in kept if c["name"] == "Money"][0]
    money["children"] = money.get("children", []) + [exchange_button(beside=event_id is not None)]
    kept.append(exchange_panel())
    wire_panels(kept, mode_buttons(button, event_id))
    if button == "StartSpawnEvent":
        for c in kept:
            if c["name"] == "panel_infinite_reward":
                event_widgets.dress_reward_panel(c, event_id)
            if c["name"] == "panel_Over":
                event_widgets.dress_defeat_panel(c, event_id)
        kept.insert([c["name"] for c in kept].index("Money"), event_widgets.boss_health(event_id))
    if button == "StartSpawn":
        kept.append(repair_panel())
    for c in kept:
        if c["name"] == "panel_pause":
            # the pause panel's way home shows itself when the panel first shows
            for b in c["children"]:
                if b["name"] == "Home":
                    b["components"].append({"type": "Exit_Button"})
    if button == "StartSpawnEvent":
        kept.insert([c["name"] for c in kept].index("DeniedClick"), event_widgets.boss_warning())
        start = [c for c in kept if c["name"] == "StartSpawn"][0]
        [x for x in start["components"] if x["type"] == "Button"][0]["onClick"]["persistentCalls"].append(
            {"target": ref("UI/panel_boss_warning", "BossWarning"), "method": "EnableWarning"})
    if button == "StartSpawnInvasion":
        kept.insert([c["name"] for c in kept].index("Money") + 1, invaders_counter())
    ui["children"] = kept
    return ui

def arrow_pool():
    """The battle's shared arrow pool: city towers, wall archers and walking archers shoot its arrows."""
    return {"name": "ArrowPool", "template": "Projectiles/ArrowPool"}

def banner_closer():
    """The home castle's hub animator: it closes the "waves incoming" banner a moment after the waves start."""
    with open(os.path.join(ROOT, "Level", "Level100.json")) as f:
        home = json.load(f)
    h = [c for c in home["children"] if c["name"] == "Hub"][0]
    return copy.deepcopy([x for x in h["components"] if x["type"] == "Animator"][0])

def hub(extra=None):
    c = {"type": "Manager", "StartSpawnButton": ref("UI/StartSpawn"), "DeniedClick": ref("UI/DeniedClick"),
         "_moneytext": ref("UI/Money", "Text"), "lifeGate": ref("UI/WaveInfo/LifeGate"), "WaveInfo": ref("UI/WaveInfo"),
         "panel_Over": ref("UI/panel_Over"), "panel_win": ref("UI/panel_win"),
         "panel_infinite_reward": ref("UI/panel_infinite_reward"), "panel_reward": ref("UI/panel_reward"),
         "panel_pause": ref("UI/panel_pause"), "panel_start_info": ref("UI/panel_start_info"),
         "DeckInfo3": ref("UI/DeckInfo3"), "DeckInfo4": ref("UI/DeckInfo4"), "DeckInfo5": ref("UI/DeckInfo5"),
         "DeckInfo6": ref("UI/DeckInfo6"), "SpecialUnitsDefense": ref("UI/SpecialUnitsDefense"),
         "_anim": ref("", "Animator"), "panel_assetsxcoin": ref("UI/panel_assetsxcoin")}
    c.update(extra or {})
    return c

def field(kind, lane_list, extra_children=(), own_terr=None):
    children = [box("SafeSpace", (-8.0, 0), (2.0, 10.0), tag="SafeSpace", color="#3B5E2C", order=-15,
                    comment="the spawn area: enemies here are not yet on the battlefield")]
    children += lane_list
    children += [box("LimitSpawn", (-8.0, 0), (2.0, 10.0), comment="no unit may be placed in the spawn area"),
                 {"name": "LimitSpell", "tag": "LimitSpell", "position": [-0.75, 0], "comment": "where units and spells may be dropped",
                  "components": [{"type": "PolygonCollider2D", "isTrigger": True,
                                  "points": [[-5.75, -4.2], [6.5, -4.2], [6.5, 4.2], [-5.75, 4.2]]}]}]
    if own_terr:
        children.append(own_terr)
    children += list(extra_children)
    return {"name": "Battlefield", "position": [0, 0],
            "components": [ground({"type": "ShapeRenderer", "size": [18, 10], "color": "#4E7A3A", "sortingOrder": -20, "shape": "Rectangle"})],
            "children": children}

BATTLE_UI = "Level/Layouts/BattleUI"


def battle_ui_template():
    """The conquest heads-up display as a template of its own: references from its root, and its buttons that call
    the battle's manager (on the battle's root) left unwired; each battle wires them where it places the copy."""
    def rebase(o):
        if isinstance(o, dict):
            if "persistentCalls" in o:
                o["persistentCalls"] = [c for c in o["persistentCalls"]
                                        if c["target"]["ref"] == "UI" or c["target"]["ref"].startswith("UI/")]
            if isinstance(o.get("ref"), str):
                r = o["ref"]
                if r != "UI" and not r.startswith("UI/"):
                    raise ValueError("the heads-up display refers to %r outside it" % r)
                o["ref"] = r[3:]
            for v in o.values():
                rebase(v)
        elif isinstance(o, list):
            for v in o:
                rebase(v)
    ui = battle_ui("StartSpawn", wave_text=True)
    rebase(ui)
    return ui


def placed_ui(ui):
    """`ui` (a battle's heads-up display, child "UI" of its root) as a copy of BATTLE_UI with its differences, or in
    full when it differs in more than names, flags, places, field values and added children."""
    try:
        return upgrade_pages.derived(BATTLE_UI, battle_ui_template(), ui, "UI")
    except ValueError:
        return ui


def own_ui(rel, obj):
    """Writes the battle template `obj`, its heads-up display a copy of BATTLE_UI when it can be (in full with --full)."""
    if FULL:
        write_json(os.path.join(FULL, rel + ".json"), obj, ascii=True)
        return
    at = next(i for i, c in enumerate(obj["children"]) if c["name"] == "UI")
    obj = dict(obj, children=obj["children"][:at] + [placed_ui(obj["children"][at])] + obj["children"][at + 1:])
    write(rel, obj)


def layout(kind):
    lane_list, spawns, spots = lanes(kind)
    return {
        "name": kind,
        "comment": "a conquest battlefield; the city templates start from it and add the wonder, towers and catalogue",
        "components": [
            banner_closer(),
            hub({"panel_repair_confirmation": ref("UI/panel_repair_confirmation")}),
            {"type": "WaveSpawnManager", "time_to_spawn_1_enemy": 0.8, "countToNextWave": 4.0,
             "PosSpawns": [ref("Spawns/Spawn%d" % (i + 1)) for i in range(len(spawns))]},
        ],
        "children": [
            field(kind, lane_list + [path(6.95, 0, 1.3, 1.4)]),
            grid(),
            {"name": "Spawns", "position": [0, 0], "children": [point("Spawn%d" % (i + 1), p) for i, p in enumerate(spawns)]},
            {"name": "WonderHits", "comment": "where enemies stand to strike the wonder", "position": [0, 0],
             "children": [point("Hit%d" % (i + 1), p) for i, p in enumerate([(6.75, 0.25), (6.75, -0.25), (6.75, 0.25)])]},
            {"name": "HeroSpot", "position": [5.0, 0.0]},
            fly_paths(kind),
            teleports(kind),
            arrow_pool(),
            battle_ui("StartSpawn", wave_text=True),
        ],
    }

def wonder(world, city):
    # the city's wonder (its health and armour come from the city sheet); enemies come from the left, so they
    # strike it from the road's last cells, just in front of its body
    return {"template": "City/Wonder", "name": "Wonder", "position": [7.6, 0], "components": [
        {"type": "Wonder", "IDCity": "%d-%d" % (world, city),
         "hitPoints": [ref("WonderHits/Hit1"), ref("WonderHits/Hit2"), ref("WonderHits/Hit3")]}]}

def tower_nodes(world, city, spots, count):
    # a spot per tower of the city: it restores the tower saved in "Towers", or stands as a ruin to rebuild
    return [{"name": "NodeArcher%d" % (i + 1), "position": list(spots[i]), "components": [
        ground({"type": "ShapeRenderer", "size": [0.7, 0.35], "color": "#6E6A60", "sortingOrder": -4, "shape": "Rectangle"}),
        {"type": "NodeArcher", "IDTower": "%d-%d-%d" % (world, city, i + 1)}]} for i in range(min(count, len(spots)))]

def city(world, city_n):
    kind = LAYOUTS[(city_n - 1 + 2 * (world - 1)) % len(LAYOUTS)]
    index = 10 * (world - 1) + city_n
    # later cities give the defenders less time between waves and send enemies faster
    pace = max(2.0, 5.0 - 0.1 * (index // 5))
    gap = max(0.35, 0.9 - 0.01 * index)
    return {
        "template": "Level/Layouts/" + kind,
        "name": "Level%d-%d" % (world, city_n),
        "components": [
            {"type": "Manager", "enemiesArr": catalogue(CATALOGUE), "bossesArr": catalogue([(b, 30) for b in BOSSES])},
            {"type": "WaveSpawnManager", "countToNextWave": pace, "time_to_spawn_1_enemy": round(gap, 2), "Wonder": ref("Wonder")},
        ],
        "children": [wonder(world, city_n)] + tower_nodes(world, city_n, lanes(kind)[2], TOWERS.get(city_n, 0)),
    }

# ---- fliers and event bosses ---------------------------------------------------------------------------------

def flier(name, heal, speed, coin, armor=0, shooter=False, building=False, dame=0, size=0.55, color="#FFFFFF", sprite="enemy_flyer"):
    fc = {"type": "FlyController", "maxHeal": heal, "movespeed": speed, "Armor": armor, "coin": coin,
          "isRange": shooter, "buildingDamage": building, "Dame": dame, "radius": 1.6 if shooter else 0,
          "ArrowPositionX": 0.1, "ArrowPositionY": -0.1}
    if shooter:
        fc["ActiveArrow"] = {"template": "Projectiles/EnemyArrow"}
    # The animator's poses move the child "Visual", never the flyer itself: a flyer must land exactly on each
    # waypoint to take the next one.
    # On the attackers' layer (9, as the ground enemies): their shots never meet them (BattleLayers).
    return {"name": name, "tag": "Fly", "layer": 9, "comment": "a flying enemy: it follows the nearest flight path of the level",
            "components": [
                {"type": "Animator", "controllerName": "Enemies/Flyer", "visual": ref("Visual")},
                {"type": "BoxCollider2D", "isTrigger": True, "size": [size * 0.7, size * 0.7]},
                {"type": "Rigidbody2D", "bodyType": "Kinematic"},
                fc],
            "children": [{"name": "Visual", "components": [
                {"type": "SpriteRenderer", "sprite": sprite, "size": [size, size], "color": color, "sortingOrder": 12}]},
                {"name": "HealBar", "position": [0, 0.35], "scale": [0.3, 0.3, 1], "components": [
                {"type": "SpriteRenderer", "sprite": "bar_frame", "size": [1.6, 0.22], "sortingOrder": 13}],
                "children": [{"name": "slider", "components": [
                    {"type": "SpriteRenderer", "sprite": "bar_fill", "size": [1.5, 0.16], "color": "#D03030", "sortingOrder": 14}]}]}]}

def event_boss(base, event_id, n):
    return {"template": base, "name": "EventBoss%d_%d" % (event_id, n),
            "components": [{"type": "EnemyController", "EventBoss": True, "EventID": event_id, "Boss": True}]}

# ---- the other battles ----------------------------------------------------------------------------------------

def field_label(name, pos, value, key):
    """A word on the battlefield, in the player's language, drawn over the ground and the fighters."""
    return {"name": name, "position": list(pos), "components": [
        {"type": "TextMesh", "text": value, "fontSize": 0.3, "bold": True, "color": "#FFFFFF"},
        {"type": "MeshRendererFix", "MySortingLayer": "Default", "MySortingOrderInLayer": 40},
        {"type": "LocalizationTextMesh", "key": key}]}

def invasion():
    lane_list, _, _ = lanes("LayoutA")
    own = box("OwnTerr", (5.4, 0), (4.0, 9.0), tag="OwnTerr", color=[0.35, 0.55, 1.0, 0.10], order=-12,
              comment="the player's territory: an enemy that gets here is seen by the land's people")
    # its border, where the invaders must be stopped, and its name under the player's flag
    own["children"] = [
        {"name": "Border", "position": [-2.0, 0], "components": [
            ground({"type": "ShapeRenderer", "size": [0.08, 9.0], "color": [0.30, 0.50, 0.95, 0.85], "sortingOrder": -11, "shape": "Rectangle"})]},
        {"name": "Flag", "position": [-1.55, 3.45], "components": [
            {"type": "SpriteRenderer", "sprite": "flag_player", "size": [0.5, 0.6], "sortingOrder": 5}]},
        field_label("Label", (-0.55, 3.45), "Your land", "FieldYourLand")]
    spawns = [(-8.25, 2.25), (-8.25, 0.25), (-8.25, -1.75)]
    bonus = [("Enemies/Veteran", 6), ("Enemies/Marauder", 8), ("Enemies/Champion", 8)]
    return {
        "name": "Level101", "comment": "every invasion map: enemies run for the exit on the right",
        "components": [
            banner_closer(),
            hub({"invasion": True}),
            {"type": "WaveSpawnManagerInvasion", "time_to_spawn_1_enemy": 0.7, "time_to_different_Type_Enemy": 1.0,
             "enemies": catalogue([c for c in CATALOGUE if "/Fly/" not in c[0]] + [("Enemies/Fly/Wyvern", 9)]),
             "bonusEnemies": catalogue(CATALOGUE[2:] ),
             "posIni": [ref("Spawns/Spawn%d" % (i + 1)) for i in range(3)], "posExit": ref("Exit"),
             "InvadersText": ref("UI/InvadersText", "Text"), "GoldEarnedText": ref("UI/panel_win/Reward/Amount", "Text")},
            {"type": "EnemyControlInvasion"},
        ],
        "children": [
            field("LayoutA", lane_list + [path(7.3, 0, 2.4, 1.4)], own_terr=own),
            grid(),
            {"name": "Spawns", "position": [0, 0], "children": [point("Spawn%d" % (i + 1), p) for i, p in enumerate(spawns)]},
            {"name": "Exit", "tag": "Objective", "position": [8.0, 0], "comment": "where the invaders run to",
             "components": [{"type": "SpriteRenderer", "sprite": "building_gate", "size": [1.1, 1.1], "sortingOrder": 4}],
             "children": [field_label("Label", (0, 0.9), "Exit", "FieldExit")]},
            fly_paths("LayoutA"),
            arrow_pool(),
            battle_ui("StartSpawnInvasion"),
        ],
    }

def event_level(event_id):
    lane_list, _, _ = lanes("LayoutC")
    bosses = [{"template": "Enemies/Events/EventBoss%d_%d" % (event_id, i)} for i in range(1 if event_id == 1 else 8)]
    return {
        "name": "Level%d" % (103 + event_id), "comment": "boss event %d: one boss against the clock" % event_id,
        "components": [
            banner_closer(),
            hub({"multiplayer": False}),
            {"type": "WaveSpawnManagerEvent", "eventID": event_id, "EnemyUnits": bosses, "PositionEnemyUnits": [ref("BossPos")]},
        ],
        "children": [
            field("LayoutC", lane_list),
            grid(),
            {"name": "BossPos", "position": [4.0, 0.0]},
            arrow_pool(),
            battle_ui("StartSpawnEvent", clock=True, event_id=event_id),
        ],
    }

def attack_level(revenge):
    lane_list, _, _ = lanes("LayoutA")
    units = ["MilitiaUnit", "LightGolem", "Gladiator", "Militia", "Guard", "Pretorian", "GolemArmy", "LightGolemArmy", "FighterArmy"]
    defense = [{"template": "SpecialUnits/Units/" + u} for u in units
               if os.path.exists(os.path.join(ROOT, "SpecialUnits", "Units", u + ".json"))]
    return {
        "name": "Level%d" % (103 if revenge else 102), "comment": "an attack on another castle" + (" (revenge)" if revenge else ""),
        "components": [
            banner_closer(),
            hub({"multiplayer": True, "panel_multiplayer_reward": ref("UI/panel_multiplayer_reward")}),
            {"type": "WaveSpawnManagerInfiniteMultiplayer", "Revenge": revenge, "posWall": ref("posWall"),
             "posPalletArchers": ref("posPalletArchers"), "DefenseUnits": defense,
             "PositionDefenseUnits": [ref("DefensePos/Slot%d" % i) for i in range(1, 7)],
             "MultipleDefenseUnits": ["Militia", "Guard", "Gladiator", "Pretorian", "GolemArmy", "LightGolemArmy", "FighterArmy", "ElitePretorianArmy"]},
        ],
        "children": [
            field("LayoutA", lane_list),
            grid(),
            {"name": "posWall", "position": [7.0, 0.0], "comment": "the opponent's gate is created here"},
            {"name": "posPalletArchers", "position": [7.6, 0.0]},
            {"name": "DefensePos", "position": [0, 0], "children": [point("Slot%d" % i, (4.5 - 0.8 * ((i - 1) // 2), 2.0 if i % 2 else -2.0)) for i in range(1, 7)]},
            arrow_pool(),
            battle_ui("StartSpawnMultiplayer", clock=True, revenge=revenge),
        ],
    }

def main():
    global FULL
    if len(sys.argv) == 3 and sys.argv[1] == "--full":
        FULL = sys.argv[2]
    write(BATTLE_UI, battle_ui_template())
    for kind in LAYOUTS:
        own_ui("Level/Layouts/" + kind, layout(kind))
    for w in range(1, WORLDS + 1):
        for l in range(1, CITIES + 1):
            write("Level/Level%d-%d" % (w, l), city(w, l))
    write("Enemies/Fly/Bat", flier("Bat", 35, 0.9, 2))
    write("Enemies/Fly/Harpy", flier("Harpy", 90, 0.7, 5, armor=1, shooter=True, dame=8, sprite="enemy_flyer_harpy"))
    write("Enemies/Fly/Wyvern", flier("Wyvern", 260, 0.55, 12, armor=3, shooter=True, building=True, dame=18, size=0.8, sprite="enemy_flyer_wyvern"))
    write("Enemies/Events/EventBoss1_0", event_boss("Enemies/Overlord", 1, 0))
    bases = ["Enemies/Warlord", "Enemies/Juggernaut", "Enemies/Overlord"]
    for i in range(8):
        write("Enemies/Events/EventBoss2_%d" % i, event_boss(bases[min(i // 3, 2)], 2, i))
    own_ui("Level/Level101", invasion())
    own_ui("Level/Level102", attack_level(False))
    # the revenge is a copy of the attack, its spawner marked as a revenge and its bounty counted as one
    if FULL:
        write_json(os.path.join(FULL, "Level", "Level103.json"), attack_level(True), ascii=True)
    write("Level/Level103", upgrade_pages.derived("Level/Level102", attack_level(False), attack_level(True), ""))
    own_ui("Level/Level104", event_level(1))
    own_ui("Level/Level105", event_level(2))

if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the missions panel and its texts:

  - "Menu/Missions"          the missions panel of the home castle's hub: tabs Core and Daily (a TabControl), each a
                              paging scroll view of mission rows beside the selected mission's texts and its claim button
  - "Interface/MissionItem"  one mission row (ItemMission): background by state, label, reward badge, selection glow
  - "Interface/MissionPage"  an empty page of a tab's scroll view
  - tools/loc/missions.json  the city names, the titles and descriptions of every city, building, world and group
                              mission and the fixed mission and countdown texts (then run python3 tools/gen_data.py)
  - the sprite recipes of the rows, badges and icons (tools/sprite_recipes.py)

Everything is laid out for a screen-space canvas of 1280 x 720. The panel's close button reaches the scene's hub
through HubLink ("HideMissions"); Escape closes it too (the hub registers the close when it opens the panel).
Run from the repository root:  python3 tools/economy/make_missions.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from ui_parts import image, loc, obj, rt, stretch, text, write_json, write_template as write  # noqa: E402
import sprite_recipes  # noqa: E402

LOC = os.path.join(HERE, "..", "loc", "missions.json")
MAPS_LOC = os.path.join(HERE, "..", "loc", "maps.json")

WORLDS = 7
CITIES = 31                     # cities per world ("LevelsxWorld" of the loader scene)
UPGRADE_CITIES = 10             # cities of a world with an upgrade level
LEVEL_STEPS = (10, 20)          # the upgrade levels that make building missions
BUILDINGS = [("Gate", "the gate", "la puerta"), ("Barraks", "the barracks", "el cuartel"),
             ("Archers", "the wall archers", "los arqueros"), ("Catapult", "the catapult", "la catapulta"),
             ("Bank", "the bank", "el banco")]
UNIT_GROUPS = (1, 2, 3, 4)      # card families of the card table
HORDES = (5, 10, 20, 40)        # the daily horde missions
ROWS_PER_PAGE = 6
ROW_H, ROW_GAP = 60, 8

WHITE = "#FFFFFF"
GOLD_TEXT = "#F2D488"
DARK = "#3A2A10"

# ---- city names ---------------------------------------------------------------------------------------------

# each world's names are made from its own stems and endings, so a name tells its land
STEMS = {
    1: ["Ash", "Bram", "Elm", "Fern", "Glen", "Hollin", "Lark", "Mead", "Oak", "Willow", "Rush"],
    2: ["Amber", "Barley", "Corn", "Dune", "Hay", "Kestrel", "Millet", "Rye", "Sorrel", "Tawny", "Wheat"],
    3: ["Cinder", "Dust", "Flint", "Gorse", "Khar", "Mirage", "Ochre", "Salt", "Scorch", "Sun", "Umber"],
    4: ["Birch", "Cold", "Fen", "Frost", "Hoar", "Ice", "Mist", "Rime", "Sleet", "Snow", "Winter"],
    5: ["Basalt", "Boulder", "Cairn", "Crag", "Granite", "Iron", "Marble", "Peak", "Slate", "Stone", "Tor"],
    6: ["Alder", "Bramble", "Briar", "Deer", "Elder", "Hazel", "Moss", "Owl", "Rowan", "Shade", "Yew"],
    7: ["Ash", "Blight", "Char", "Coal", "Dread", "Ember", "Gloom", "Pyre", "Smoke", "Soot", "Wraith"],
}
ENDINGS = ["ford", "wick", "dale", "brook", "ton", "stead", "mere", "field", "hold", "gate", "moor", "watch"]


def city_names():
    names = {}
    for w in range(1, WORLDS + 1):
        stems, used, i = STEMS[w], set(), 0
        for c in range(1, CITIES + 1):
            while True:
                name = stems[i % len(stems)] + ENDINGS[(i * 5 + i // len(stems)) % len(ENDINGS)]
                i += 1
                if name not in used:
                    break
            used.add(name)
            names[f"{w}-{c}"] = name
    return names


def world_names():
    with open(MAPS_LOC, encoding="utf-8") as f:
        maps = json.load(f)
    return {w: maps[f"WorldName{w}"] for w in range(1, WORLDS + 1)}


def reward(w, l):
    return max(50, 10 * w * l)


# ---- texts --------------------------------------------------------------------------------------------------

FIXED = {
    "MissionsTitle": ("Missions", "Misiones"),
    "MenuMissions": ("Missions", "Misiones"),
    "MissionClaim": ("Claim", "Reclamar"),
    "MissionCoreReward": ("Reward ready", "Recompensa lista"),
    "MissionCoreComplete": ("Complete", "Completada"),
    "MissionCorePrevious": ("Conquer the city before", "Conquista la ciudad anterior"),
    "MissionExtraReward": ("Reward ready", "Recompensa lista"),
    "MissionExtraComplete": ("Complete", "Completada"),
    "MissionExtraInfinite10Title": ("Beat the boss horde", "Vence a la horda jefe"),
    "MissionExtra2Infinite10Title": ("Reach the next level", "Alcanza el siguiente nivel"),
    "MissionExtraReward10": ("Boss beaten: reward ready", "Jefe vencido: recompensa lista"),
    "MissionExtra2Reward10": ("Level reached: reward ready", "Nivel alcanzado: recompensa lista"),
    "MissionExtraInfinite10Description": ("You beat a boss horde at your castle.", "Venciste a una horda jefe en tu castillo."),
    "MissionExtra2Infinite10Description": ("Your castle held against ten more hordes.", "Tu castillo resistió diez hordas más."),
    "MissionExtraInfinite10Description2": ("Hordes beaten:", "Hordas vencidas:"),
    "MissionExtraCastleUpgradesDescription": ("You upgraded a building to a new rank.", "Mejoraste un edificio a un nuevo rango."),
    "MissionExtraCastleUpgradesDescription2": ("Upgraded:", "Mejorado:"),
    "MissionExtraWorldsUpgradesDescription": ("Every city of this land reached level 10.", "Todas las ciudades de esta tierra llegaron al nivel 10."),
    "MissionExtraUnitsFullGroupUpgradesDescription": ("Every unit of the family reached level 10.", "Todas las unidades de la familia llegaron al nivel 10."),
    "MissionExtraUnitsFullGroupUpgradesDescription0": ("All unit families", "Todas las familias"),
    "MissionExtraUnitsFullGroupUpgradesDescription100": ("First unit at level 10", "Primera unidad al nivel 10"),
    "MissionExtraCastleDestroysDescription": ("Destroy enemy castles in attacks.", "Destruye castillos enemigos en ataques."),
    "MissionExtraCastleDestroysDescription10": ("10 castles destroyed", "10 castillos destruidos"),
    "MissionExtraCastleDestroysDescription100": ("100 castles destroyed", "100 castillos destruidos"),
    "MissionExtraCastleDestroysDescription1000": ("1000 castles destroyed", "1000 castillos destruidos"),
    "MissionExtraSalesmanBuyDescription": ("10 cards bought", "10 cartas compradas"),
    "MissionExtraSalesmanSellDescription": ("10 cards sold", "10 cartas vendidas"),
    "MissionExtraSalesmanDescription": ("Trade cards with the salesman.", "Comercia cartas con el vendedor."),
    "MissionExtraRepelInvasionsDescription": ("Invasions repelled", "Invasiones rechazadas"),
    "MissionExtraRepelInvasionsDescription2": ("Every tenth invasion you repel pays a reward.", "Cada décima invasión rechazada da una recompensa."),
    "MissionExtraRecoverCitiesDescription": ("Cities retaken", "Ciudades recuperadas"),
    "MissionExtraRecoverCitiesDescription2": ("Every tenth city you retake pays a reward.", "Cada décima ciudad recuperada da una recompensa."),
    "MissionExtraADDescription": ("Watch a video today", "Mira un vídeo hoy"),
    "MissionHordesLeft": ("hordes left", "hordas restantes"),
    "ResetIn": ("New missions in", "Nuevas misiones en"),
    "ResetTomorrow": ("New invasions tomorrow", "Nuevas invasiones mañana"),
    "AvailableFor": ("Available for", "Disponible durante"),
    "WorldName0": ("All lands", "Todas las tierras"),
}


def texts():
    cities = city_names()
    worlds = world_names()
    t = {k: {"en": en, "es": es} for k, (en, es) in FIXED.items()}
    for cid, name in cities.items():
        w, l = (int(x) for x in cid.split("-"))
        wen, wes = worlds[w]["en"], worlds[w]["es"]
        g = reward(w, l)
        t["CityName" + cid] = {"en": name, "es": name}
        t["MissionTitle" + cid + "|1"] = {"en": "Take " + name, "es": "Toma " + name}
        t["MissionDescription" + cid + "|1"] = {"en": f"Conquer {name} in {wen} to earn {g} gold.",
                                               "es": f"Conquista {name} en {wes} y gana {g} de oro."}
        t["MissionDescription" + cid + "|3"] = {"en": f"The enemy took {name}. Retake it to earn {g} gold.",
                                               "es": f"El enemigo tomó {name}. Recupérala y gana {g} de oro."}
    for w in range(1, WORLDS + 1):
        wen, wes = worlds[w]["en"], worlds[w]["es"]
        g = max(50, 10 * w)
        t[f"MissionExtraInvasionsTitle{w}"] = {"en": f"Invasions of {wen}", "es": f"Invasiones de {wes}"}
        t[f"MissionExtraInvasionsDescription{w}"] = {"en": f"Repel every invasion of {wen} this evening to earn {g} gold.",
                                                     "es": f"Rechaza todas las invasiones de {wes} esta tarde y gana {g} de oro."}
    for n in HORDES:
        g = max(50, 10 * n)
        t[f"MissionExtraInfiniteTitle{n}"] = {"en": f"Win {n} hordes", "es": f"Gana {n} hordas"}
        t[f"MissionExtraInfiniteDescription{n}"] = {"en": f"Win {n} hordes at your castle today to earn {g} gold.",
                                                    "es": f"Gana {n} hordas en tu castillo hoy y consigue {g} de oro."}
    for level in LEVEL_STEPS:
        for part, en, es in BUILDINGS:
            t[f"MissionExtraUpgradeCastleTitle{part}-{level}"] = {"en": f"Upgrade {en} to level {level}",
                                                                  "es": f"Mejora {es} al nivel {level}"}
        for w in range(1, WORLDS + 1):
            for l in range(1, UPGRADE_CITIES + 1):
                name = cities[f"{w}-{l}"]
                t[f"MissionExtraUpgradeCastleTitleCity{w}-{l}-{level}"] = {"en": f"Upgrade {name} to level {level}",
                                                                           "es": f"Mejora {name} al nivel {level}"}
    for w in range(0, WORLDS + 1):
        land = ("every land", "todas las tierras") if w == 0 else (worlds[w]["en"], worlds[w]["es"])
        t[f"MissionExtraUpgradeCastleTitleWorld{w}"] = {"en": f"Upgrade the cities of {land[0]}",
                                                        "es": f"Mejora las ciudades de {land[1]}"}
    for g in UNIT_GROUPS:
        t[f"MissionExtraUnitsFullGroupUpgradesDescription{g}"] = {"en": f"Unit family {g}", "es": f"Familia de unidades {g}"}
    return dict(sorted(t.items()))


# ---- templates ----------------------------------------------------------------------------------------------


def call(target, component, method, kind=None, arg=None):
    c = {"target": {"ref": target, "component": component}, "method": method}
    if kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    return c


def button(calls, colors=None):
    b = {"type": "Button", "onClick": {"persistentCalls": calls}}
    if colors:
        b["colors"] = colors
    return b


ROW_LOOKS = ["mission_open", "mission_claim", "mission_done", "mission_pending"]


def mission_item():
    """A row: the label must stay the first child (the row writes its text there)."""
    return {
        "comment": "Generated by tools/economy/make_missions.py. One mission row; its first child is the label.",
        "name": "MissionItem",
        "components": [rt(size=(600, ROW_H)), image("mission_open", raycast=True),
                       button([call("", "ItemMission", "Select")],
                              {"normalColor": WHITE, "highlightedColor": "#F6F0E0", "pressedColor": "#D8D0C0",
                               "disabledColor": "#C8C8C8"}),
                       {"type": "ItemMission", "Alarms": ["icon_chest", "icon_check"], "ImageState": ROW_LOOKS,
                        "text": {"ref": "Label", "component": "Text"},
                        "rewardText": {"ref": "Reward"}, "SelectEff": {"ref": "Select"}}],
        "children": [
            obj("Label", [stretch(left=20, right=80), text("", 22, DARK, "MiddleLeft")]),
            obj("Reward", [rt((1, 0.5), pivot=(1, 0.5), pos=(-14, 0), size=(48, 48)), image("icon_chest", aspect=True)], active=False),
            obj("Select", [rt((0, 0.5), pivot=(0, 0.5), pos=(5, 0), size=(8, ROW_H - 14)), image(None, "#2A3550")], active=False),
        ],
    }


def mission_page():
    return {"comment": "Generated by tools/economy/make_missions.py. A page of mission rows.",
            "name": "MissionPage", "components": [rt(size=(600, 420))]}


def tab_page(tab, component, claim_method):
    me = "Window/Pages/" + tab
    slots = [[0, (ROWS_PER_PAGE - 1) / 2 * (ROW_H + ROW_GAP) - i * (ROW_H + ROW_GAP), 0] for i in range(ROWS_PER_PAGE)]
    comp = {"type": component, "item": {"template": "Interface/MissionItem"}, "page": {"template": "Interface/MissionPage"},
            "parentO": {"ref": me + "/Scroll/Content"}, "missionsxPage": ROWS_PER_PAGE, "itemPosition": slots,
            "Description": {"ref": me + "/Info/Description", "component": "Text"},
            "DescriptionCity": {"ref": me + "/Info/DescriptionCity", "component": "Text"},
            "BtnReward": {"ref": me + "/Info/Claim"}}
    comp["missions"] = "Missions1" if component == "MissionsCore" else ""
    scroll = me + "/Scroll"
    return obj(tab, [stretch(), comp], [
        obj("Rows", [rt(pos=(-222, -24), size=(620, 430)), image("panel_light")]),
        obj("Scroll", [rt(pos=(-222, -24), size=(600, 420)),
                       {"type": "HorizontalScrollSnap", "content": {"ref": scroll + "/Content", "component": "RectTransform"}}],
            [obj("Content", [rt(size=(600, 420))])]),
        obj("Prev", [rt(pos=(-480, -262), size=(64, 40)), image("button_blue", raycast=True),
                     button([call(scroll, "HorizontalScrollSnap", "PreviousScreen")])], [obj("Caption", [stretch(), text("<", 28)])]),
        obj("Next", [rt(pos=(36, -262), size=(64, 40)), image("button_blue", raycast=True),
                     button([call(scroll, "HorizontalScrollSnap", "NextScreen")])], [obj("Caption", [stretch(), text(">", 28)])]),
        obj("Info", [rt(pos=(316, -24), size=(440, 430)), image("panel")], [
            obj("DescriptionCity", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -22), size=(400, 64)), text("", 26, GOLD_TEXT)]),
            obj("Description", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -100), size=(390, 180)), text("", 22, "#E8E8E8", "UpperCenter", bold=False)]),
            obj("Claim", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 28), size=(260, 76)), image("button_green", raycast=True),
                          button([call(me, component, claim_method, "String", "")],
                                 {"normalColor": WHITE, "highlightedColor": "#F0F0F0", "pressedColor": "#C0C0C0",
                                  "disabledColor": "#808080"})], [
                obj("Mark", [rt((1, 1), pivot=(0.5, 0.5), pos=(-6, -6), size=(34, 34)), image("icon_alert")], active=False),
                obj("Chest", [rt((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(56, 56)), image("icon_chest", aspect=True)]),
                obj("Caption", [stretch(left=70, right=10), text("MissionClaim", 28), loc("MissionClaim")]),
            ]),
        ]),
    ])


def tab_button():
    """A tab's button; its name becomes "Tab: Core" or "Tab: Daily", which its icon, caption and flag read."""
    return obj("TabButton", [rt(size=(220, 56)), image("button_gray", raycast=True),
                             {"type": "Button", "colors": {"normalColor": WHITE, "highlightedColor": "#F0F0F0",
                                                           "pressedColor": "#8A8A8A", "disabledColor": "#8A8A8A80"},
                              "onClick": {"persistentCalls": [call("Window/Templates/TabButton", "TabButton", "Click")]}},
                             {"type": "TabButton"}, {"type": "LayoutElement", "minWidth": 220}], [
        obj("Icon", [rt((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(42, 42)), image("icon_missions", aspect=True),
                     {"type": "MissionsIcon", "sprites": ["icon_missions", "icon_daily"],
                      "dailyRemainAlert": {"ref": "Window/Templates/TabButton/Remain"}}]),
        obj("Caption", [stretch(left=58, right=30), text("", 24), loc(""), {"type": "StoreText", "keys": ["TabCore", "TabDaily"]}]),
        obj("Remain", [rt((0, 1), pivot=(0.5, 0.5), pos=(46, -12), size=(30, 30)), image("button_red")],
            [obj("Count", [stretch(), text("0", 18), {"type": "DailyMissionsRemain", "RemainCant": {"ref": "Window/Templates/TabButton/Remain/Count", "component": "Text"}}])], active=False),
        obj("Flag", [rt((1, 1), pivot=(0.5, 0.5), pos=(-12, -10), size=(30, 30)), image("icon_alert"), {"type": "MissionFlag"}]),
    ], active=False)


def missions_panel():
    strip = "Window/Strip/Scroll"
    return {
        "comment": "Generated by tools/economy/make_missions.py. The missions panel (Menu_Manager.missionsPanel): tabs "
                   "Core and Daily; its close button and Escape call the hub's HideMissions.",
        "name": "Missions",
        "active": False,
        "components": [stretch(), image(None, "#000000B4", raycast=True),
                       {"type": "MissionPanel", "MissionCore": {"ref": "Window/Pages/Core"},
                        "MissionExtra": {"ref": "Window/Pages/Daily"}}],
        "children": [
            obj("Window", [rt(size=(1120, 660)), image("panel", raycast=True)], [
                obj("Title", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -14), size=(600, 50)), text("MissionsTitle", 34, GOLD_TEXT), loc("MissionsTitle")]),
                obj("Close", [rt((1, 1), pivot=(1, 1), pos=(-14, -14), size=(56, 56)), image("button_red", raycast=True),
                              {"type": "HubLink"}, button([call("Window/Close", "HubLink", "Call", "String", "HideMissions")])],
                    [obj("Caption", [stretch(), text("X", 28)])]),
                obj("Content", [stretch(left=24, right=24, bottom=20, top=70)]),
                obj("Strip", [rt((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, 64))], [
                    obj("Scroll", [stretch(),
                                   {"type": "ScrollRect", "content": {"ref": strip + "/Viewport/Holder", "component": "RectTransform"},
                                    "viewport": {"ref": strip + "/Viewport", "component": "RectTransform"},
                                    "horizontal": True, "vertical": False},
                                   {"type": "TabControl",
                                    "tabsContainer": {"ref": strip + "/Viewport/Holder", "component": "Transform"},
                                    "contentContainer": {"ref": "Window/Content", "component": "Transform"},
                                    "tabTemplate": {"ref": "Window/Templates/TabButton"},
                                    "containerTemplate": {"ref": "Window/Templates/Page"},
                                    "tabsScrollRect": {"ref": strip, "component": "ScrollRect"},
                                    "tabs": [{"tabTitle": t, "tabContent": {"ref": "Window/Pages/" + t, "component": "Transform"}}
                                             for t in ("Core", "Daily")]}], [
                        obj("Viewport", [stretch(), image(None, "#00000000", raycast=True), {"type": "RectMask2D"}], [
                            obj("Holder", [rt((0, 0), (0, 1), pivot=(0, 0.5), pos=(0, 0), size=(460, 0)),
                                           {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleLeft"}]),
                        ]),
                    ]),
                ]),
                obj("Pages", [stretch()], [
                    tab_page("Core", "MissionsCore", "RewardMission"),
                    tab_page("Daily", "MissionsExtra", "RewardMissionExtra"),
                ], active=False),
                obj("Templates", [stretch()], [tab_button(), obj("Page", [stretch()], active=False)], active=False),
            ]),
        ],
    }


SPRITES = {
    "mission_open": {"gen": "panel", "px": [96, 48], "world": [2.0, 1.0], "gridW": 96, "gridH": 48, "slice": 16, "body": "#efe2c0", "trim": "#8a5a2b", "alpha": 1},
    "mission_claim": {"gen": "panel", "px": [96, 48], "world": [2.0, 1.0], "gridW": 96, "gridH": 48, "slice": 16, "body": "#f6d36a", "trim": "#b07a10", "alpha": 1},
    "mission_done": {"gen": "panel", "px": [96, 48], "world": [2.0, 1.0], "gridW": 96, "gridH": 48, "slice": 16, "body": "#b8dca0", "trim": "#3f7a2a", "alpha": 1},
    "mission_pending": {"gen": "panel", "px": [96, 48], "world": [2.0, 1.0], "gridW": 96, "gridH": 48, "slice": 16, "body": "#a8a8a8", "trim": "#5a5e6a", "alpha": 1},
    "icon_check": {"gen": "glyph", "px": [64, 64], "world": [0.5, 0.5], "body": "#3fae4a", "symbol": "check"},
    "icon_alert": {"gen": "glyph", "px": [64, 64], "world": [0.5, 0.5], "body": "#d04040", "symbol": "alert"},
    "icon_missions": {"gen": "glyph", "px": [64, 64], "world": [0.5, 0.5], "body": "#b07a10", "symbol": "scroll"},
    "icon_daily": {"gen": "glyph", "px": [64, 64], "world": [0.5, 0.5], "body": "#3f7fd8", "symbol": "clock"},
}


def main():
    write("Menu/Missions", missions_panel())
    write("Interface/MissionItem", mission_item())
    write("Interface/MissionPage", mission_page())
    write_json(LOC, texts())
    sprite_recipes.add_missing(SPRITES, '"icon_sell"')


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Writes the menu hub templates of the scenes: "Menu/Hub/<Scene>" holds the scene's Menu_Manager with its
panels (options, language, not-enough panels, buy-slot confirmation, rate panel), the home castle's reward
buttons, the maps' view (title, way back, options) and the loading screen; "Menu/MenuRow" is the home castle's
row of map, castle, shop and options buttons (it lives in the level and reaches the hub through HubLink);
"Interface/UpgradeRemainigTime" is the countdown block of a running upgrade.
The wallet bar and the shop are the economy's templates ("Interface/WalletBar", "Interface/Shop"); the deck screen,
hero screen and buy-slot confirmation are the collection's (tools/collection/make_collection.py, run it first).

Run from the repository root:  python3 tools/menu/make_panels.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "tutorial"))
import tutorial_steps  # noqa: E402  the tutorial steps each hub holds
import skip_tutorial  # noqa: E402  the home hub's confirmation of the tutorial skip

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "economy"))
import make_events  # noqa: E402  (the boss-event and bank parts of the home hub)
import make_rewards  # noqa: E402  the roulette, offer, reward and chest panels
import make_special_shop  # noqa: E402  the timed offers' button and panel

import attack_widgets
sys.path.insert(0, os.path.join(os.path.dirname(__file__), ".."))
from ui_parts import button, label, rect, write_template  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates")
HUB = {"ref": "", "component": "Menu_Manager"}
# The social profile that the follow button opens.
PROFILE_URL = "https://castrovar.example/follow"

# ---- building blocks ----------------------------------------------------------------------------------------

def call(method, target=None, kind=None, arg=None):
    c = {"target": target or HUB, "method": method}
    if kind == "Int":
        c.update({"kind": "Int", "intArgument": arg})
    elif kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    elif kind == "Bool":
        c.update({"kind": "Bool", "boolArgument": arg})
    elif kind == "Object":
        c.update({"kind": "Object", "objectArgument": {"ref": arg}})
    return c

def panel(name, title, title_key, body, size=(560, 400), faded=False, extra=()):
    """A dialog over a dimmed screen; the dim backdrop takes every tap, so nothing behind the dialog reacts."""
    comps = [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}] + list(extra)
    if faded:
        comps += [{"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.25}]
    box = {"name": "Box", "components": [rect(size=size), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [label("Title", title, title_key, 34, "#F2D27A", r=rect((0.5, 1), pos=(0, -24), size=(size[0] - 40, 56)))] + body}
    return {"name": name, "active": False, "components": comps, "children": [box]}

def row_button(i, n, name, text, key, calls, sprite="button_blue", width=300, height=64, top=-110, gap=18):
    return button(name, text, key, calls, rect((0.5, 1), pos=(0, top - i * (height + gap)), size=(width, height)), sprite)

def info(text, key, y=-100, width=480):
    return label("Info", text, key, 22, "#E8E8E8", r=rect((0.5, 1), pos=(0, y), size=(width, 70)), bold=False)

# ---- panels -------------------------------------------------------------------------------------------------

def switch(path, i, name, text, key, component):
    """A single music or sound switch: lit (green) while on, grey while off; a press flips it and stores it."""
    me = {"ref": path + "/Box/" + name, "component": component}
    b = row_button(i, 5, name, text, key, [call("Change", me)], "button_gray")
    b["components"].append({"type": component, "on": "button_green", "off": "button_gray"})
    return b

# The options' way to the level map shows once the player has started a first battle: before that the map's
# first level would lead away from the tutorial's first battle. The home castle's win panel re-applies its
# FirstLevelBlock; on the map screens a Block on the battle counter follows it every 5 s.
MENU_GATE_HOME = {"type": "FirstLevelBlock"}
MENU_GATE_MAPS = {"type": "Block", "key": "LevelOpen", "value": "0"}

def options(path, menu_gate):
    menu = row_button(2, 5, "Menu", "Menu", "MenuMenu", [call("Menu")])
    menu["components"].append(menu_gate)
    rows = [row_button(0, 5, "Resume", "Resume", "MenuResume", [call("Resume")], "button_green"),
            row_button(1, 5, "Language", "Language", "MenuLanguage", [call("OpenLanguagePanel")]),
            menu,
            switch(path, 3, "Music", "Music", "MenuMusic", "MusicManager2"),
            switch(path, 4, "Sound", "Sound", "MenuSound", "SoundManager2"),
            row_button(5, 6, "Story", "Story", "MenuStory", [call("SelectComic")])]
    for r in rows:  # the buttons on the left, the credits, version and world time on the right
        r["components"][0]["anchoredPosition"][0] = -200
    return panel("Options", "Options", "MenuOptions", rows + [attack_widgets.about(path)], size=(880, 640), faded=True)

def language(path):
    me = {"ref": path, "component": "PanelLanguage"}
    def choice(i, name, text, language):
        # the language the game speaks now carries a check mark and "Current" (PanelLanguage shows it)
        b = row_button(i, 4, name, text, None, [call("SetLanguage", me, "Int", language)])
        b["children"].append({"name": "Current", "active": False, "components": [rect(stretch=True)], "children": [
            {"name": "Check", "components": [rect((0, 0.5), pos=(30, 0), size=(36, 36)),
                                             {"type": "Image", "sprite": "icon_check", "color": "#FFFFFF", "raycastTarget": False}]},
            label("Caption", "Current", "MenuCurrentLanguage", 15, "#FFF4C0", "MiddleRight",
                  r=rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(80, 30)), bold=False)]})
        return b
    return panel("Language", "Language", "MenuLanguage", [
        choice(0, "English", "English", 2),
        choice(1, "Spanish", "Español", 1),
        row_button(2, 4, "Confirm", "Confirm", "MenuConfirm", [call("ConfirmChangeLanguage", me)], "button_green"),
        row_button(3, 4, "Close", "Close", "MenuClose", [call("CloseLanguagePanel")], "button_gray"),
    ], size=(520, 480), extra=[{"type": "PanelLanguage", "confirmChange": {"ref": path + "/Box/Confirm", "component": "Button"},
                                "languageIds": [2, 1],
                                "currentMarks": [{"ref": path + "/Box/English/Current"}, {"ref": path + "/Box/Spanish/Current"}]}])

def not_enough(name, path, title, key, text, text_key, shop_call, shop_text, shop_key, close_call="CloseNoGems"):
    return panel(name, title, key, [
        info(text, text_key),
        button("Shop", shop_text, shop_key, [call(shop_call, kind="Object", arg=path)],
               rect((0.5, 0), pos=(-120, 36), size=(210, 64)), "button_green"),
        button("Close", "Close", "MenuClose", [call(close_call, kind="Object", arg=path)],
               rect((0.5, 0), pos=(120, 36), size=(210, 64)), "button_gray"),
    ], size=(560, 320))

def no_card(path):
    """An upgrade needs a spare card of its unit: boosters in the shop give cards."""
    return not_enough("NoCard", path, "No spare card", "MenuNoCard", "An upgrade uses one card of the unit. Boosters give cards.",
                      "MenuNoCardText", "OpenCoinShop4", "Boosters", "MenuBoosters")

def rate(path):
    return panel("Rate", "Rate the game", "MenuRateTitle", [
        info("Tell us how you like the game and earn gold.", "MenuRateText"),
        button("Rate", "Rate", "MenuRate", [call("OpenRateUrl"), call("CloseRatePanel")],
               rect((0.5, 0), pos=(-120, 36), size=(210, 64)), "button_green"),
        button("Later", "Later", "MenuLater", [call("CloseRatePanel")],
               rect((0.5, 0), pos=(120, 36), size=(210, 64)), "button_gray"),
    ], size=(560, 320), faded=True)

PRICES = os.path.join(os.path.dirname(__file__), "..", "collection", "prices.json")
# The castle parts of the castle upgrade panel: id, title, home-castle level that unlocks it, the two figures' captions.
CASTLE_PARTS = [("Gate", "Gate", 1, ("Health", "UpgradeFigureHealth"), ("Armor", "UpgradeFigureArmor")),
                ("Barraks", "Barracks", 3, ("Damage", "UpgradeFigureDamage"), ("Health", "UpgradeFigureHealth")),
                ("Archers", "Wall archers", 2, ("Damage", "UpgradeFigureDamage"), ("Range", "UpgradeFigureRange")),
                ("Catapult", "Catapult", 4, ("Range", "UpgradeFigureRange"), ("Damage", "UpgradeFigureDamage"))]

def castle_block(path, i, part, title, wave, up, down, costs):
    me = path + "/Container/" + part
    def figure(name, cap, y):
        return [label(name[0], cap[0], cap[1], 20, "#E8E8E8", "MiddleLeft", r=rect((0, 1), pivot=(0, 1), pos=(12, y), size=(120, 30)), bold=False),
                label(name[1], "+0", None, 22, "#1E7A1E", "MiddleRight", r=rect((1, 1), pivot=(1, 1), pos=(-12, y), size=(70, 30)))]
    return {"name": part, "components": [
        rect((0.5, 0.5), pos=(-345 + i * 230, 10), size=(214, 400)),
        {"type": "Image", "sprite": "panel_light", "color": "#FFFFFF", "raycastTarget": False},
        {"type": "UnlockBtn", "name": part, "waveUnlock": wave, "upgradesMaxKey": "Upgrades" + part + "Max",
         "paneUpgradeO": {"ref": me + "/Page"}, "level": {"ref": me + "/Level", "component": "Text"}}],
        "children": [
            label("Title", title, "UpgradePart" + part, 26, "#3A2A10", r=rect((0.5, 1), pos=(0, -14), size=(200, 40))),
            label("LevelCaption", "Level", "UpgradeLevel", 20, "#5A4A30", r=rect((0.5, 1), pos=(0, -62), size=(200, 28)), bold=False),
            label("Level", "0", None, 40, "#3A2A10", r=rect((0.5, 1), pos=(0, -92), size=(200, 50))),
            {"name": "More", "components": [rect((0.5, 1), pos=(0, -160), size=(190, 110)),
                                            {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True},
                                            {"type": "Button", "onClick": {"persistentCalls": []}}],
             "children": [label("Next", "Next level", "UpgradeNextLevel", 18, "#F2D27A", r=rect((0.5, 1), pos=(0, -6), size=(180, 24)), bold=False),
                          {"name": "txt+", "components": [rect(stretch=True)],
                           "children": figure(("UpCaption", "txtUp"), up, -34) + figure(("DownCaption", "txtDown"), down, -68)},
                          # shown in place of the two above once the part has reached its highest level
                          dict(label("Highest", "Highest level", "UpgradeHighest", 22, "#F2D27A"), active=False)]},
            {"name": "Buy", "components": [rect((0.5, 0), pos=(0, 24), size=(180, 64)),
                                           {"type": "Image", "sprite": "button_gold", "color": "#FFFFFF", "raycastTarget": True},
                                           {"type": "Button", "onClick": {"persistentCalls": [call("Upgrade", {"ref": me, "component": "UnlockBtn"})]}}],
             "children": [{"name": "Gold", "components": [rect((0, 0.5), pos=(14, 0), pivot=(0, 0.5), size=(34, 34)),
                                                          {"type": "Image", "sprite": "icon_gold", "color": "#FFFFFF", "raycastTarget": False}]},
                          label("Text", "", None, 24, "#FFFFFF", "MiddleCenter", r=rect((0.5, 0.5), pos=(18, 0), size=(130, 44)))]},
            {"name": "Page", "active": False, "components": [rect(size=(10, 10)), {"type": "UpgradeUnitExtra", "typeID": part, "Costs": costs}],
             "children": [{"name": "Confirm", "components": [rect(size=(10, 10)), {"type": "ConfirmPanelUpgrade"}]}]}]}

def castle_panel(path):
    """The castle upgrade panel: one block per castle part, opened from the home castle's menu row."""
    with open(PRICES) as f:
        lists = json.load(f)["lists"]
    for part in CASTLE_PARTS:  # a castle part's confirm always pays gold, its top level included
        assert lists[part[0]].get("goldOnly"), part[0] + ": a castle part's price list must be goldOnly"
    blocks = [castle_block(path, i, *p, lists[p[0]]["prices"]) for i, p in enumerate(CASTLE_PARTS)]
    return {"name": "PanelUpgradeCastle", "active": False,
            "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}],
            "children": [
                {"name": "Box", "components": [rect(size=(980, 600)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
                 "children": [label("Title", "Castle upgrades", "UpgradeCastle", 34, "#F2D27A", r=rect((0.5, 1), pos=(0, -20), size=(900, 50))),
                              label("Hint", "Begin a battle to upgrade your castle.", "UpgradeCastleHint", 24, "#E8E8E8", bold=False)]},
                {"name": "Container", "components": [rect(size=(940, 430)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": False},
                                                     {"type": "ShowBtns"}], "children": blocks},
                button("Close", "Close", "MenuClose", [call("HideUpgradeGate")], rect((0.5, 0.5), pos=(0, -250), size=(210, 60)), "button_gray")]}

def reward_button(name, i, text, key, method, sprite):
    """Hidden until the battle hub offers it; its first child shows the amount of gold."""
    return {"name": name, "active": False, "components": [
        rect((0, 1), pos=(24 + i * 232, -84), size=(216, 64)),
        {"type": "Image", "sprite": sprite, "color": "#FFFFFF", "raycastTarget": True},
        {"type": "Button", "onClick": {"persistentCalls": [call(method)]}},
        {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.3}],
        "children": [
            label("Amount", "500", None, 24, "#FFF1B0", "MiddleRight", r=rect((1, 0.5), pivot=(1, 0.5), pos=(-48, 0), size=(90, 40))),
            {"name": "Gold", "components": [rect((1, 0.5), pivot=(1, 0.5), pos=(-10, 0), size=(34, 34)),
                                            {"type": "Image", "sprite": "icon_gold", "color": "#FFFFFF", "raycastTarget": False}]},
            label("Caption", text, key, 20, "#FFFFFF", "MiddleLeft", r=rect((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(110, 40)))]}

def loader():
    return {"name": "Loader", "active": False, "components": [
        rect(stretch=True), {"type": "Image", "color": "#1E2430"},
        {"type": "Loader", "LoadingBar": {"ref": "Canvas/Loader/Bar", "component": "Slider"}}],
        "children": [{"name": "Bar", "components": [
            rect((0.5, 0), pos=(0, 90), size=(640, 28)), {"type": "Image", "color": "#3A3324"},
            {"type": "Slider", "interactable": False, "fillRect": {"ref": "Canvas/Loader/Bar/Fill", "component": "RectTransform"}, "transition": "None"}],
            "children": [{"name": "Fill", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}, {"type": "Image", "color": "#D9A62E"}]}]}]}

def map_backdrop(color):
    return {"name": "Backdrop", "components": [rect(stretch=True), {"type": "Image", "color": color, "raycastTarget": False}]}

def map_view(title, key, buttons, over_map=False):
    """A map screen's own view: its title and ways on. The hub hides it while a panel is open (the backdrop stays).
    Over a map picture the title sits in the top-left corner, clear of the markers."""
    r = rect((0, 1), pos=(24, -16), size=(420, 56)) if over_map else rect((0.5, 0.5), pos=(0, 60), size=(900, 80))
    align = "MiddleLeft" if over_map else "MiddleCenter"
    return {"name": "View", "components": [rect(stretch=True)],
            "children": [label("Title", title, key, 40 if over_map else 48, "#F2D27A", align, r=r)] + buttons}

def corner(name, text, key, calls, i, sprite="button_blue", right=False):
    x = -24 - i * 196 if right else 24 + i * 196
    return button(name, text, key, calls, rect((1, 0) if right else (0, 0), pos=(x, 24), size=(180, 60)), sprite)

# ---- hubs ---------------------------------------------------------------------------------------------------

def hub(children, fields, extra_fields=None):
    comp = {"type": "Menu_Manager", "Loader": {"ref": "Canvas/Loader"}}
    comp.update({k: {"ref": "Canvas/" + v} for k, v in fields.items()})
    comp.update(extra_fields or {})
    return {"name": "Menu_Manager", "components": [comp], "children": [
        {"name": "Canvas", "components": [{"type": "Canvas", "sortingOrder": 100}], "children": children + [loader()]}]}

def later(name, template):
    """A big panel built from its template when it is first opened, not with the hub (see the engine's "deferred")."""
    return {"name": name, "deferred": template}

def shop_panels():
    """The shop and the not-enough panels that lead into it (drawn over the shop: a booster tap inside it can open one)."""
    return [{"name": "Shop", "template": "Interface/Shop"}, {"name": "BoosterOpen", "template": "Collection/BoosterOpen"},
            not_enough("NoGold", "Canvas/NoGold", "Not enough gold", "MenuNoGold", "Get more gold in the shop.",
                       "MenuNoGoldText", "OpenCoinShop2", "Shop", "MenuShop"),
            not_enough("NoGems", "Canvas/NoGems", "Not enough gems", "MenuNoGems", "Get more gems in the shop.",
                       "MenuNoGemsText", "OpenCoinShop6", "Get gems", "MenuGetGems")]

SHOP_FIELDS = {"coinShopPanel": "Shop", "noGemsPanel": "NoGold", "noGems2Panel": "NoGems", "panelBoosterOpen": "BoosterOpen"}

def add_card_panels(children, fields):
    """Puts the album and the salesman's card shop (tools/collection/make_boosters.py) under the options panel, and the
    not-enough panels over them above the shop (the no-card panel, which upgrades share, is the home hub's own)."""
    below, above, card_fields = ([{"name": "Album", "template": "Collection/Album"}, later("CardManager", "Collection/CardManager"),
             later("CardsUnits", "Collection/CardsUnits")],
            [not_enough("NoBooster", "Canvas/NoBooster", "No booster", "MenuNoBooster", "You have no booster of this kind. Get one in the shop.",
                        "MenuNoBoosterText", "OpenCoinShop4", "Shop", "MenuShop", "CloseNoBooster"),
             not_enough("NoCoins", "Canvas/NoCoins", "Not enough coins", "MenuNoCoins", "Sell cards to the salesman to earn his coins.",
                        "MenuNoCoinsText", "OpenCardManager2", "Sell cards", "MenuSellCards", "CloseNoVCoins")],
            {"panelSpecialUnitsAlbum": "Album", "panelCardManager": "CardManager", "upgradepanelCardsUnits": "CardsUnits",
             "noBoosterPanel": "NoBooster", "noVCoinPanel": "NoCoins"})
    at = next(i for i, c in enumerate(children) if c.get("name") == "Options")
    children[at:at] = below
    # the coins the purchase gate saw (the wallet snapshot), beside its advice
    coins = {"name": "Coins", "components": [rect((0.5, 0.5), pos=(0, -10), size=(300, 40))], "children": [
        label("Caption", "Your coins", "CardShopCoins", 22, "#E8E8E8", "MiddleRight", r=rect((0.5, 0.5), pos=(-60, 0), size=(180, 40)), bold=False),
        {"name": "Value", "components": [rect((0.5, 0.5), pivot=(0, 0.5), pos=(40, 0), size=(120, 40)),
                                         {"type": "Text", "text": "0", "fontSize": 26, "color": "#D7B8FF", "alignment": "MiddleLeft",
                                          "fontStyle": "Bold", "raycastTarget": False}, {"type": "CantSalesmanAssets"}]}]}
    above[1]["children"][0]["children"].append(coins)
    at = next(i for i, c in enumerate(children) if c.get("name") == "NoGems") + 1
    children[at:at] = above
    fields.update(card_fields)


BAR = {"name": "WalletBar", "template": "Interface/WalletBar"}

def home():
    bank, event_panels, event_fields, event_roots = make_events.home_parts()
    attack, attack_panels, attack_fields = attack_widgets.home_parts()
    children = bank + attack + [reward_button("RateButton", 0, "Rate", "MenuRate", "OpenRatePanel", "button_gold"),
                reward_button("FollowButton", 1, "Follow", "MenuFollow", "OpenIGProfile", "button_blue"),
                reward_button("VideoButton", 2, "Video", "MenuVideo", "VideoxReward", "button_green"),
                castle_panel("Canvas/PanelUpgradeCastle"),
                later("Deck", "Collection/DeckScreen"), {"name": "Heroes", "template": "Collection/HeroScreen"}, later("UnitUpgrade", "Menu/UnitUpgrade"),
                later("TowerTree", "Menu/TowerTree"), {"name": "Missions", "template": "Menu/Missions"},
                options("Canvas/Options", MENU_GATE_HOME), language("Canvas/Language")] + shop_panels() + \
               [no_card("Canvas/NoCard"), {"name": "BuySlot", "template": "Collection/BuySlot"}, rate("Canvas/Rate")] + event_panels + attack_panels
    fields = {"rateButton": "RateButton", "igButton": "FollowButton", "videoXRewardButton": "VideoButton",
              "panelOption": "Options", "panelLanguage": "Language", "buySlotPanel": "BuySlot", "ratePanel": "Rate",
              "upgradepanelGate": "PanelUpgradeCastle", "upgradepanelSpecialUnits": "UnitUpgrade", "upgradepanelTowers": "TowerTree", "noCardPanel": "NoCard",
              "panelSpecialUnits": "Deck", "HeroShopPanel": "Heroes",
              "missionsPanel": "Missions"}
    add_card_panels(children, fields)
    fields.update(SHOP_FIELDS)
    fields.update(event_fields)
    fields.update(attack_fields)
    rewards, reward_fields = make_rewards.home_panels()
    children += rewards
    fields.update(reward_fields)
    offer_button, offer_panels, offer_fields = make_special_shop.home_parts()
    children[0:0] = offer_button
    children += offer_panels
    fields.update(offer_fields)
    root = hub(children, fields, {"urlIGProfile": PROFILE_URL})
    root["children"] += event_roots
    return skip_tutorial.add(root)

def map_hub(title, key, backdrop, ways, panels=(), panel_fields=None):
    """A map screen's hub. With no backdrop colour the scene's map picture shows through."""
    view = map_view(title, key, ways + [corner("Options", "Options", "MenuOptions", [call("Option")], 0, "button_gray", right=True)],
                    over_map=backdrop is None)
    ground = [map_backdrop(backdrop)] if backdrop else []
    children = ground + [view, BAR] + list(panels) + [options("Canvas/Options", MENU_GATE_MAPS), language("Canvas/Language")] + shop_panels()
    fields = {"LevelManager": "View", "panelOption": "Options", "panelLanguage": "Language"}
    fields.update(panel_fields or {})
    fields.update(SHOP_FIELDS)
    return hub(children, fields)

HOME = [call("SelectGame", kind="Bool", arg=False)]

def world_map():
    """The world markers are the scene's (tools/maps/make_maps.py)."""
    # under the title: how many cities are held in all (cantTerritories)
    held = label("CitiesHeld", "0", None, 24, "#FFFFFF", "MiddleLeft", r=rect((0, 1), pos=(24, -76), size=(420, 36)))
    held["components"].append({"type": "cantTerritories"})
    return map_hub("World map", "MenuWorldMap", None, [corner("Home", "Home", "MenuHome", HOME, 0), held])

def city_map():
    """The city markers come with the world's map root; the hub holds the conquest confirmation and the city pages
    (both written by tools/maps/make_maps.py)."""
    return map_hub("City map", "MenuCityMap", None, [
        corner("Back", "Back", "MenuBack", [call("SelectWorlds")], 0),
        corner("Home", "Home", "MenuHome", HOME, 1)],
        panels=[{"name": "CostCity", "template": "Menu/ConquestConfirm"}, later("CityUpgrade", "Menu/CityUpgrade")]
        + attack_widgets.city_parts()[0],
        panel_fields=dict({"panelCostCity": "CostCity", "upgradepanelCity": "CityUpgrade"}, **attack_widgets.city_parts()[1]))

def menu_scene():
    """The level map is the scene's (tools/menu/make_level_map.py)."""
    return map_hub("Menu", "MenuMenu", None, [corner("Home", "Home", "MenuHome", HOME, 0)])

def battle():
    chest, chest_fields = make_rewards.battle_panels()
    return hub(shop_panels() + chest, dict(SHOP_FIELDS, **chest_fields))

def menu_row():
    """The home castle's row of map, castle, shop and options buttons; the battle view hides it (it is the hub's ConquerButton)."""
    link = {"ref": "", "component": "HubLink"}
    def b(i, name, text, key, op, sprite):
        return button(name, text, key, [call("Call", link, "String", op)], rect((0.5, 0), pos=(-196 + i * 196, 24), size=(180, 64)), sprite)
    # the glow behind the map button: a lost city waits to be retaken or an invasion can be played
    glow = {"name": "MapGlow", "active": False, "components": [
        rect((0.5, 0), pos=(-196, 6), size=(236, 100)), {"type": "Image", "sprite": "fx_dot", "color": "#FFD24A", "raycastTarget": False}]}
    world_map = b(0, "Map", "Map", "MenuMap", "SelectWorlds", "button_gold")
    world_map["components"].append({"type": "MapAlertControl", "Glow": {"ref": "MapGlow"}})
    units_glow = {"name": "UnitsGlow", "active": False, "components": [
        rect((0.5, 0), pos=(-392, 84), size=(236, 84)), {"type": "Image", "sprite": "fx_dot", "color": "#FFD24A", "raycastTarget": False}]}
    return {"name": "MenuRow", "components": [rect(stretch=True), {"type": "HubLink"}], "children": [
        glow, units_glow, world_map,
        b(1, "Shop", "Shop", "MenuShop", "OpenCoinShop", "button_blue"),
        b(2, "Options", "Options", "MenuOptions", "Option", "button_gray"),
        b(-1, "Castle", "Castle", "MenuCastle", "ShowUpgradeGate", "button_green"),
        # the upgrade screens sit above the castle and map buttons; the units button lights while a unit can rise
        upper(-1, "Units", "Units", "MenuUnits", "ShowUnitUpgrades", unit_badge()),
        upper(0, "Towers", "Towers", "MenuTowers", "ShowTowerTree"),
        upper(1, "Deck", "Deck", "MenuDeck", "ShowDeckScreen")] + missions_button(link)}

def upper(i, name, text, key, op, *extra):
    """A button of the row's second line, over the button at the same place in the first."""
    link = {"ref": "", "component": "HubLink"}
    b = button(name, text, key, [call("Call", link, "String", op)], rect((0.5, 0), pos=(-196 + i * 196, 96), size=(180, 56)), "button_blue", 22)
    b["components"] += list(extra)
    return b

def unit_badge():
    """Lights the glow behind the units button while a unit with a spare card can be upgraded (DeckAlertControl)."""
    with open(os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "scenes", "00-Loader.json")) as f:
        specs = next(c["CardsSpecs"] for c in walk(json.load(f)) if c.get("type") == "LoaderScene")
    groups = {g: [] for g in "1234"}
    for entry in specs.split(","):
        _, unit, group = entry.split("-")
        groups[group].append(unit)
    with open(PRICES) as f:
        units = json.load(f)["lists"]["Units"]["prices"]
    badge = {"type": "DeckAlertControl", "Glow": {"ref": "UnitsGlow"}, "cardCheck": True,
             "CostsAssets": [0] * (len(units) - 1) + [1]}
    for g in "1234":
        badge["cards" + g] = groups[g]
        badge["Costs" + g] = units
    return badge

def walk(o):
    """Every dictionary inside a JSON value."""
    if isinstance(o, dict):
        yield o
        for v in o.values():
            yield from walk(v)
    elif isinstance(o, list):
        for v in o:
            yield from walk(v)

def missions_button(link):
    """The missions button on the row's second line, and its glow behind it: the glow shows while a mission can be
    claimed; the badge inside its left end counts the daily missions left."""
    glow = {"name": "MissionsGlow", "active": False, "components": [
        rect((0.5, 0), pos=(196, 84), size=(236, 84)), {"type": "Image", "sprite": "fx_dot", "color": "#FFD24A", "raycastTarget": False}]}
    m = button("Missions", "Missions", "MenuMissions", [call("Call", link, "String", "ShowMissions")],
               rect((0.5, 0), pos=(196, 96), size=(180, 56)), "button_gold", 22)
    caption = m["children"][-1]
    caption["components"][0] = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [17, 0], "sizeDelta": [-34, 0]}
    m["children"] = m["children"] + [
        {"name": "Remain", "components": [rect((0, 0.5), pos=(8, 0), size=(32, 32)),
                                          {"type": "Image", "sprite": "button_red", "color": "#FFFFFF", "raycastTarget": False}],
         "children": [label("Count", "0", None, 18)]}]
    m["components"].append({"type": "MissionAlertControl", "Glow": {"ref": "MissionsGlow"},
                            "RemainMissions": {"ref": "Missions/Remain"}, "RemainCant": {"ref": "Missions/Remain/Count", "component": "Text"}})
    return [glow, m]

def countdown():
    """The countdown block of a running upgrade, placed over its page's image."""
    return {"name": "UpgradeRemainigTime", "components": [rect(size=(180, 44))], "children": [
        {"name": "Back", "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.55], "raycastTarget": False}]},
        {"name": "Time", "components": [rect(stretch=True),
                                        {"type": "Text", "text": "00:00:00", "fontSize": 26, "color": "#FFFFFF", "alignment": "MiddleCenter",
                                         "fontStyle": "Bold", "raycastTarget": False},
                                        {"type": "UpgradeUnitRemainingTime"}]}]}

def write(rel, obj):
    if rel.startswith("Menu/Hub/"):
        obj = tutorial_steps.add(obj, rel.split("/")[-1])
    write_template(rel, obj)

if __name__ == "__main__":
    make_rewards.main()
    make_special_shop.write_animator()
    write("Menu/MenuRow", menu_row())
    write("Interface/UpgradeRemainigTime", countdown())
    write("Menu/Hub/Home", home())
    write("Menu/Hub/WorldMap", world_map())
    write("Menu/Hub/CityMap", city_map())
    write("Menu/Hub/Menu", menu_scene())
    write("Menu/Hub/Battle", battle())

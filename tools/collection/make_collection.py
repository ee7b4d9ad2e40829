#!/usr/bin/env python3
"""Writes the collection's screens, made for a screen-space canvas of 1280 x 720:

  - "Collection/DeckScreen"      the deck screen: attack and defence tabs, six slot buttons each above a scrolling
                                 grid of the roster's unit cards with their badges and action bars
  - "Collection/Actions/<Kind>"  the card action buttons (Info, Use, Upgrade, Instant, Cancel)
  - "Collection/BuySlot"         the buy-slot confirmation
  - "Collection/HeroScreen"      the hero screen: two hero tiles, the unlock / select button, the gem shortfall panel
  - "animators/Interface/DeckCard.json", ".../DeckSlot.json"  the card's and the slot's clips
  - the card pictures, slot looks, badges and hero tiles in data/art/sprites.json (through tools/sprite_recipes.py)

Read: the roster ("Units"), the card table ("CardsSpecs": family per unit), the slot prices and thresholds
("SlotValuesSpecs", "SlotEnableSpecs") and "UpgradesMax" from the loader scene; the unit prices from
tools/collection/prices.json; each unit's look from its unit template (tools/deploy/make_cards.py).
Screens built by other modules under tools/collection/ are written from main() below.
Run from the repository root:  python3 tools/collection/make_collection.py
(`--full DIR`: only write the screens with copies of one template, DIR/Collection/DeckScreen.json, ..., in full.)
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.join(HERE, "..", "..")
GAME = os.path.join(REPO, "src", "Castrovar.Game")
sys.path.insert(0, os.path.join(REPO, "tools"))
sys.path.insert(0, os.path.join(REPO, "tools", "deploy"))
import ui_parts  # noqa: E402
from ui_parts import image, loc, obj, stretch, write_animator, write_template  # noqa: E402
import sprite_recipes  # noqa: E402
import make_cards  # noqa: E402
import make_boosters  # noqa: E402
from upgrade_pages import derived  # noqa: E402

WHITE = "#FFFFFF"
GOLD_TEXT = "#F2D488"
DARK = "#2A2418"
# card frame colour of each family (field 3 of a "Cards" entry)
FAMILY_FRAMES = {1: "#b87333", 2: "#c8ccd4", 3: "#f2c230", 4: "#9a6ad0"}
# World 1's city number from which a card shows its figures: the elite units (those with a draw weight of their
# own) from city 15, the army squads from city 10, every other unit at once.
ENABLE_ON_ELITE, ENABLE_ON_ARMY = 15, 10
GRID_COLUMNS = 8
CARD = (128, 164)
GRID_SPACING = (12, 12)
HEROES = [(1, "hero_card_1", "Hero1"), (2, "hero_card_2", "Hero2")]


# The shared UI parts, with this generator's pivot and text size.
def rt(amin=(0.5, 0.5), amax=None, pivot=None, pos=(0, 0), size=(100, 100)):
    return ui_parts.rt(amin, amax, pivot, pos, size)


def text(value, size=20, color=ui_parts.WHITE, align="MiddleCenter", bold=True):
    return ui_parts.text(value, size, color, align, bold)


# ---- data read from the game ----------------------------------------------------------------------------------


# The loader scene's settings, read the same way for the album and the shop.
loader_settings = make_boosters.loader_settings


def unit_prices():
    lists = json.load(open(os.path.join(HERE, "prices.json")))["lists"]
    prices = lists["Units"]["prices"]
    # every price is gold but the last one (the upgrade to the highest level), which is gems
    return prices, [0] * (len(prices) - 1) + [1]


def roster():
    """(unit id, family, sprite recipe of its look, enableOn) per roster entry, in roster order."""
    s = loader_settings()
    families = {}
    for entry in s["CardsSpecs"].split(","):
        f = entry.split("-")
        families[f[1]] = int(f[2])
    elite = {e.split("-")[0] for e in s["HardCards"].split(",") if e}
    looks = {key: uid or key for _, _, uid, key, _ in make_cards.catalogue()}
    out = []
    for unit in s["Units"]:
        sprite, _ = make_cards.unit_sprite(looks.get(unit, unit))
        enable_on = ENABLE_ON_ELITE if unit in elite else ENABLE_ON_ARMY if unit.endswith("Army") else 0
        out.append((unit, families.get(unit, 1), sprite, enable_on))
    return out


# ---- building blocks ------------------------------------------------------------------------------------------


def here(path="", component=None):
    """A reference relative to the object whose component holds it ("@" paths, made absolute by resolve())."""
    r = {"ref": "@" + path}
    if component:
        r["component"] = component
    return r


def resolve(o, path=""):
    """Rewrites every "@" reference under `o` into a path from the template's root (what the loader reads)."""
    def fix(v):
        if isinstance(v, dict):
            if isinstance(v.get("ref"), str) and v["ref"].startswith("@"):
                rest = v["ref"][1:]
                v["ref"] = "/".join(p for p in (path, rest) if p)
            for x in v.values():
                fix(x)
        elif isinstance(v, list):
            for x in v:
                fix(x)
    for c in o.get("components", []):
        fix(c)
    for ch in o.get("children", []):
        resolve(ch, ch["name"] if not path else path + "/" + ch["name"])
    return o


def call(ref, component, method, kind=None, arg=None):
    c = {"target": dict(ref, component=component) if component else dict(ref), "method": method}
    if kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    elif kind == "Bool":
        c.update({"kind": "Bool", "boolArgument": arg})
    return c


def button(calls):
    return {"type": "Button", "onClick": {"persistentCalls": calls}}


# The name plate of a card picture ("cardFrame": grid 48 x 64, plate x 5-43, y 49-60) on a CARD-sized card:
# the bottom-centre offset and size of the card's name.
PLATE = ((0, 11), (98, 27))


def fitted(o, smallest=8):
    """A label kept inside its rectangle: a long text (a unit's name in Spanish) is drawn smaller, on two lines when it must."""
    t = next(c for c in o["components"] if c["type"] == "Text")
    t.update(resizeTextForBestFit=True, resizeTextMinSize=smallest, resizeTextMaxSize=t["fontSize"])
    return o


def label(name, value, key, r, size=20, color=WHITE, align="MiddleCenter", bold=True, active=True):
    comps = [r, text(value, size, color, align, bold)]
    if key:
        comps.append(loc(key))
    return obj(name, comps, active=active)


def hub_button(name, caption, key, op, r, sprite="button_blue", size=22):
    """A button that reaches the scene's menu hub through a HubLink on itself."""
    return obj(name, [r, image(sprite, raycast=True), {"type": "HubLink"}, button([call(here(), "HubLink", "Call", "String", op)])],
               [label("Caption", caption, key, stretch(), size)])


# ---- animators ------------------------------------------------------------------------------------------------

def card_animator():
    """Change 0 idle, 1 selecting (ends in StopAnimSelected), 2 selected, 3 unselecting (ends in StopAnimUnselected)."""
    return {"defaultState": "Idle", "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
            "states": [{"name": "Idle", "length": 1, "loop": True},
                       {"name": "Selecting", "length": 0.18, "loop": False, "pose": "pulse", "amplitude": 0.08,
                        "events": [{"time": 0.17, "function": "StopAnimSelected"}]},
                       {"name": "Selected", "length": 1, "loop": True},
                       {"name": "Unselecting", "length": 0.12, "loop": False,
                        "events": [{"time": 0.11, "function": "StopAnimUnselected"}]}],
            "transitions": [{"from": "Any", "to": s, "changeEquals": i}
                            for i, s in enumerate(["Idle", "Selecting", "Selected", "Unselecting"])]}


def slot_animator():
    """Change 0 idle, 1 waiting for a card (a slow pulse)."""
    return {"defaultState": "Idle", "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
            "states": [{"name": "Idle", "length": 1, "loop": True},
                       {"name": "Waiting", "length": 0.9, "loop": True, "pose": "pulse", "amplitude": 0.05}],
            "transitions": [{"from": "Any", "to": "Idle", "changeEquals": 0}, {"from": "Any", "to": "Waiting", "changeEquals": 1}]}


# ---- card action buttons --------------------------------------------------------------------------------------

ACTIONS = [  # kind, type, sprite, caption, key, priced
    ("Info", 1, "button_blue", "Info", "DeckActionInfo", False),
    ("Use", 2, "button_green", "Use", "DeckActionUse", False),
    ("Upgrade", 3, "button_gold", "", None, True),
    ("Instant", 4, "button_blue", "", None, True),
    ("Cancel", 5, "button_red", "Cancel", "DeckActionCancel", False),
]


def action_button(kind, type_id, sprite, caption, key, priced):
    me = {"ref": "", "component": "Deck_Action_Button"}
    comps = [stretch(), image(sprite, raycast=True), {"type": "Button", "onClick": {"persistentCalls": [{"target": me, "method": "Action"}]}}]
    field = {"type": "Deck_Action_Button", "IDType": type_id}
    if priced:
        # the first child is the price label; the currency image beside it
        field.update({"Assets": ["icon_gold", "icon_gem"], "Asset": {"ref": "Asset", "component": "Image"}})
        children = [label("Price", "0", None, rt((0.5, 0.5), pos=(12, 0), size=(60, 34)), 20, WHITE, "MiddleLeft"),
                    obj("Asset", [rt((0, 0.5), pos=(6, 0), size=(26, 26)), image("icon_gem" if type_id == 4 else "icon_gold", aspect=True)])]
        if type_id == 4:
            children.append(obj("Clock", [rt((1, 0.5), pos=(-4, 0), size=(22, 22)), image("badge_clock", aspect=True)]))
    else:
        children = [label("Caption", caption, key, stretch(), 20)]
    return obj("Action" + kind, comps + [field], children)


# ---- the deck screen ------------------------------------------------------------------------------------------

def card(unit, family, enable_on, costs, assets, deck):
    """A unit card; its picture, unit, page and grid come from the grid's arrays."""
    ref = here
    w, h = CARD
    badge = lambda name, sprite, r, active=False, children=None: obj(name, [r, image(sprite, aspect=True)], children, active)
    actions = obj("Actions", [stretch(4, 4, 4, 26), image("panel", "#FFFFFFE8", raycast=True),
                              {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.15},
                              {"type": "Deck_Actions", "cardCode": unit, "Costs": costs, "CostsAssets": assets, "SlotCode": deck,
                               "infoAction": {"template": "Collection/Actions/Info"},
                               "useAction": {"template": "Collection/Actions/Use"},
                               "upgradeAction": {"template": "Collection/Actions/Upgrade"},
                               "instantUpgradeAction": {"template": "Collection/Actions/Instant"},
                               "cancelAction": {"template": "Collection/Actions/Cancel"},
                               "slots": [ref("Slot0"), ref("Slot1"), ref("Slot2")]}],
                  [obj("Slot%d" % i, [rt((0.5, 1), pos=(0, -8 - i * 42), size=(108, 38))]) for i in range(3)], active=False)
    return obj("Card" + unit, [
        rt(size=(w, h)),
        image("card_" + unit, raycast=True),
        button([{"target": here("", "Special_Unit_Slot"), "method": "Set_Unit"}]),
        {"type": "Animator", "controllerName": "Interface/DeckCard"},
        {"type": "Special_Unit_Slot", "nameUnit": unit, "enableOn": enable_on, "Costs": costs, "CostsAssets": assets,
         "actions": ref("Actions"), "nameUnitTextO": ref("Title", "Text"), "lvl": ref("Stats/Level", "Text"),
         "textCant": ref("Count/Value", "Text"), "upgradeAlert": ref("UpgradeAlert"),
         "upgradeAlertAvailable": "badge_up", "upgradeAlertUnavailable": "badge_up_off",
         "instantUpgradeAlert": ref("InstantAlert"), "unlockMsg": ref("UnlockMsg", "Text"), "statsO": ref("Stats"),
         "onOtherDeckAlert": ref("OtherDeck")}],
        [fitted(label("Title", unit, "UpgradeTitleTroop" + unit, rt((0.5, 0), pos=PLATE[0], size=PLATE[1]), 14, DARK)),
         # the level bar at the top left, clear of the card count at the top right
         obj("Stats", [rt((0, 1), pivot=(0, 1), pos=(6, -4), size=(80, 22)), image("bar_frame", "#202838E0")],
             [fitted(label("Level", "Level 0", None, stretch(4, 0, 4, 0), 14, GOLD_TEXT)), figures(unit)]),
         obj("UnlockMsg", [rt((0.5, 0.5), pos=(0, 14), size=(w - 14, 70)),
                           dict(text("", 15, "#FFE080"), resizeTextForBestFit=True, resizeTextMinSize=10, resizeTextMaxSize=15)], active=False),
         obj("Count", [rt((1, 1), pos=(-4, -4), pivot=(1, 1), size=(36, 26)), image("badge_cards")],
             [label("Value", "0", None, stretch(), 15, WHITE)]),
         badge("UpgradeAlert", "badge_up_off", rt((0, 0), pivot=(0, 0), pos=(6, 32), size=(28, 28))),
         badge("InstantAlert", "badge_clock", rt((0, 0), pivot=(0, 0), pos=(36, 32), size=(28, 28))),
         badge("OtherDeck", "icon_defense", rt((1, 0), pivot=(1, 0), pos=(-6, 32), size=(28, 28))),
         # the upgrade-alert glow (its rule is the deck badge's own)
         obj("DeckAlert", [rt((0, 1), pivot=(0, 1), pos=(2, -2), size=(24, 24)),
                           {"type": "DeckAlertControl", "Glow": here("Glow"), "cardCheck": True, "cards1": [unit],
                            "Costs1": costs, "CostsAssets": assets}],
             [obj("Glow", [stretch(), image("fx_dot", "#FFD24A")], active=False)]),
         actions])


STATS = os.path.join(GAME, "data", "stats.json")
FIGURE_LABELS = (("Damage", "icon_attack", "#FF9A8A"), ("Health", "icon_heart", "#9AF0A0"), ("Armor", "icon_defense", "#A8C8FF"))


def figure_lines(unit):
    """The 0-based lines of a unit's damage, health and armour in its stats sheets (as its level-0 sheet lays them out)."""
    with open(STATS) as f:
        sheets = {i["key"]: i["value"] for i in json.load(f)["items"]}
    names = [line.split(":")[0].strip() for line in sheets["Upgrade" + unit + "Description0"].splitlines()]
    def line(n):  # the line of that name, else the first that names it ("Trident damage")
        return names.index(n) if n in names else next(i for i, m in enumerate(names) if n.lower() in m.lower())
    return {n: line(n) for n, _, _ in FIGURE_LABELS}


def figures(unit):
    """The unit's damage, health and armour at its level (StatsRange: its children 0, 1 and 2 are the labels), each
    after its icon, on a strip under the level (hidden with it while the card's progress lock shows)."""
    lines = figure_lines(unit)
    kids = [label(n, "0", None, rt((0, 0.5), pivot=(0, 0.5), pos=(4 + i * 40 + 15, 0), size=(26, 18)), 12, color, "MiddleLeft")
            for i, (n, _, color) in enumerate(FIGURE_LABELS)]
    kids += [obj(n + "Icon", [rt((0, 0.5), pivot=(0, 0.5), pos=(4 + i * 40, 0), size=(14, 14)), image(icon, aspect=True)])
             for i, (n, icon, _) in enumerate(FIGURE_LABELS)]
    # centred on the card: the level bar it hangs from sits 6 px in from the card's left edge
    return obj("Figures", [rt((0, 0), pivot=(0, 1), pos=(-3, -6), size=(122, 20)), image("bar_frame", "#202838C0"),
                           {"type": "StatsRange", "unit": unit, "DamageID": lines["Damage"], "HealthID": lines["Health"],
                            "ArmorID": lines["Armor"]}], kids)


def slot_button(path, deck, other, i, price, threshold, grid):
    w, h = CARD
    me = here("", "Slot_Button")
    return obj("Slot%d" % i, [
        rt((0.5, 1), pivot=(0.5, 1), pos=((i - 3.5) * (w + 16), -6), size=(w, h)),
        image("slot_empty", raycast=True),
        {"type": "Button", "onClick": {"persistentCalls": [{"target": me, "method": "Select_Slot"}]}},
        {"type": "Animator", "controllerName": "Interface/DeckSlot"},
        {"type": "Slot_Button", "SlotCode": deck, "SlotCodeAlt": other, "slotIndex": i, "slotValue": price,
         "progressBlocked": "slot_progress", "unavailableNext": "slot_next", "unavailable": "slot_locked", "noUnit": "slot_empty",
         "textValue": here("Price", "Text"), "textExp": here("Exp", "Text"),
         "textExpO": here("ExpO", "Text"), "SetSlotFade": here("Fade"),
         "NewSlotUse": "slot_fade_new", "ChangeSlotUse": "slot_fade_change", "grid": grid}],
        [obj("Fade", [stretch(), image("slot_fade_new")], active=False),
         obj("Price", [rt((0.5, 0), pos=(12, 36), size=(80, 30)), text(str(price), 22, "#FFE27A", "MiddleLeft")],
             [obj("Gold", [rt((0, 0.5), pos=(-32, 0), size=(28, 28)), image("icon_gold", aspect=True)])], active=False),
         label("Exp", "Buy", "DeckSlotBuy", rt((0.5, 0), pos=(0, 10), size=(w - 12, 24)), 16, WHITE, active=False),
         obj("ExpO", [rt((0.5, 0), pos=(0, 12), size=(w - 12, 40)), text("", 14, "#E8E8E8")],
             [label("Caption", "Cities to conquer", "DeckSlotCities", rt((0.5, 1), pos=(0, 4), size=(w - 8, 20)), 13, "#E8E8E8", bold=False),
              label("Count", str(threshold), None, rt((0.5, 0), pos=(0, -6), size=(w - 8, 22)), 18, "#FFE27A")], active=False),
         label("Number", str(i), None, rt((0, 1), pivot=(0, 1), pos=(4, -2), size=(22, 22)), 16, "#FFFFFFB0")])


def deck_tab(title, deck, other, units, prices, thresholds, costs, assets, active):
    """One tab's content: its slot buttons and its grid of the roster's cards."""
    w, h = CARD
    fillers = -len(units) % GRID_COLUMNS  # blank cards that complete the last row of the grid
    rows = (len(units) + fillers) // GRID_COLUMNS
    # cells at fixed places (a selected card's cell is drawn above the others, which must not move it)
    cw, ch = w + GRID_SPACING[0], h + GRID_SPACING[1]
    left = -(GRID_COLUMNS * cw - GRID_SPACING[0]) / 2 + w / 2
    cells = [obj("Cell%d" % k, [rt((0.5, 1), pivot=(0.5, 0.5), pos=(left + (k % GRID_COLUMNS) * cw, -6 - h / 2 - (k // GRID_COLUMNS) * ch), size=(w, h))])
             for k in range(len(units) + fillers)]
    grid = obj("Grid", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 16), size=(1200, 440)), image("panel", "#FFFFFFC0", raycast=True),
                        {"type": "ScrollRect", "horizontal": False, "scrollSensitivity": 60,
                         "content": here("Viewport/Content", "RectTransform"),
                         "viewport": here("Viewport", "RectTransform")},
                        {"type": "UnitsYouOwn", "SlotCode": deck, "SlotCodeAlt": other,
                         "nameUnits": [u for u, _, _, _ in units], "upgradeUnits": [u for u, _, _, _ in units],
                         "imageUnits": ["card_" + u for u, _, _, _ in units],
                         "units": [here("Viewport/Content/Cell%d/Card%s" % (k, u), "Special_Unit_Slot") for k, (u, _, _, _) in enumerate(units)],
                         "cardSlots": [here("Viewport/Content/Cell%d" % k) for k in range(len(cells))]}],
               [obj("Viewport", [stretch(10, 10, 10, 10), {"type": "RectMask2D"}], [
                   obj("Content", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(1160, rows * ch + 6))], cells)])])
    for k, (u, family, _, enable_on) in enumerate(units):
        cells[k]["children"] = [card(u, family, enable_on, costs, assets, deck)]
    for k in range(len(units), len(cells)):
        cells[k]["children"] = [obj("Filler%d" % (k - len(units) + 1), [rt(size=(w, h)), image("slot_empty", "#FFFFFF60"), {"type": "Special_Unit_Empty"}])]
    # each slot button takes the cards of its own tab's grid
    grid_ref = {"ref": "Content: %s/Grid" % title, "component": "UnitsYouOwn"}
    slots = [slot_button(None, deck, other, i, prices[i - 1], thresholds[i - 1], grid_ref) for i in range(1, len(prices) + 1)]
    return obj("Content: " + title, [stretch(0, 0, 0, 76)], [grid, obj("Slots", [stretch()], slots)], active=active)


DECK_CARD = "Collection/DeckCard"


def deck_card():
    """The card every deck card is a copy of (the roster's first unit's, attack deck); its references start from its root."""
    costs, assets = unit_prices()
    unit, family, _, enable_on = roster()[0]
    base = resolve(card(unit, family, enable_on, costs, assets, "SUSlot"))
    base["name"] = "Card"
    return base


def derive_cards(screen, tabs, base):
    """Each card of the tabs' grids (written in full) becomes a copy of DECK_CARD with its own differences."""
    for tab in screen["children"]:
        if tab["name"] not in tabs:
            continue
        content = tab["children"][0]["children"][0]["children"][0]  # Grid/Viewport/Content
        for cell in content["children"]:
            kids = cell["children"]
            if kids[0]["name"].startswith("Card"):
                holder = "/".join((tab["name"], "Grid/Viewport/Content", cell["name"], kids[0]["name"]))
                kids[0] = derived(DECK_CARD, base, kids[0], holder)
    return screen


def deck_screen(full=False):
    """The deck screen; its cards copies of DECK_CARD with their own differences (`full`: each card written out in full)."""
    s = loader_settings()
    units = roster()
    prices = [int(p) for p in s["SlotValuesSpecs"].split(",")]
    thresholds = [int(p) for p in s["SlotEnableSpecs"].split(",")]
    assert len(prices) == s["SlotsMax"] == len(thresholds), "one price and one threshold per slot"
    costs, assets = unit_prices()
    assert len(costs) == s["UpgradesMax"], "one unit price per level below UpgradesMax"
    attack = deck_tab("Attack", "SUSlot", "SUDSlot", units, prices, thresholds, costs, assets, True)
    defence = deck_tab("Defense", "SUDSlot", "SUSlot", units, prices, thresholds, costs, assets, False)
    def tab(i, title, key, show, hide):
        return obj("Tab: " + title, [rt((0, 1), pivot=(0, 1), pos=(24 + i * 196, -14), size=(180, 52)),
                                     image("button_blue", raycast=True),
                                     button([call({"ref": "Content: " + hide}, None, "SetActive", "Bool", False),
                                             call({"ref": "Content: " + show}, None, "SetActive", "Bool", True)])],
                   [obj("Icon", [rt((0, 0.5), pos=(26, 0), size=(34, 34)), image("icon_attack" if title == "Attack" else "icon_defense", aspect=True)]),
                    label("Caption", title, key, rt((0.5, 0.5), pos=(16, 0), size=(120, 40)), 22)])
    screen = resolve({"comment": "Generated by tools/collection/make_collection.py. The deck screen (the hub's panelSpecialUnits).",
            "name": "DeckScreen", "active": False,
            "components": [stretch(), image(None, "#141A26", raycast=True), {"type": "TabDecksPanel"}],
            "children": [
                tab(0, "Attack", "TabAttack", "Attack", "Defense"),
                tab(1, "Defense", "TabDefense", "Defense", "Attack"),
                {"name": "WalletBar", "template": "Interface/WalletBar"},
                attack, defence,
                hub_button("Heroes", "Heroes", "DeckHeroes", "ShowShopHero", rt((1, 1), pivot=(1, 1), pos=(-164, -14), size=(134, 52)), "button_gold"),
                hub_button("Close", "Close", "MenuClose", "HideSpecialUnits", rt((1, 1), pivot=(1, 1), pos=(-20, -14), size=(134, 52)), "button_gray")]})
    return screen if full else derive_cards(screen, (attack["name"], defence["name"]), deck_card())


# ---- the buy-slot confirmation ---------------------------------------------------------------------------------

def buy_slot():
    """Confirming pays the next slot's price from "SlotValues" (the hub computes it again)."""
    return resolve({"comment": "Generated by tools/collection/make_collection.py. The buy-slot confirmation (the hub's buySlotPanel).",
            "name": "BuySlot", "active": False,
            "components": [stretch(), image(None, "#00000099", raycast=True),
                           {"type": "BuySlot", "TextCost": {"ref": "Box/Price/Cost", "component": "Text"}, "Panel": {"ref": ""}}],
            "children": [obj("Box", [rt(size=(560, 340)), image("panel", raycast=True)], [
                label("Title", "New deck slot", "MenuBuySlot", rt((0.5, 1), pos=(0, -24), size=(520, 56)), 34, GOLD_TEXT),
                label("Info", "Unlock the next slot of your deck for", "MenuBuySlotText", rt((0.5, 1), pos=(0, -90), size=(480, 70)), 22, "#E8E8E8", bold=False),
                obj("Price", [rt((0.5, 1), pos=(0, -165), size=(220, 48))], [
                    obj("Gold", [rt((0, 0.5), pos=(0, 0), size=(44, 44)), image("icon_gold")]),
                    label("Cost", "100", None, rt((0, 0.5), pivot=(0, 0.5), pos=(56, 0), size=(160, 48)), 32, "#F2C230", "MiddleLeft")]),
                obj("Buy", [rt((0.5, 0), pos=(-120, 36), size=(210, 64)), image("button_green", raycast=True),
                            button([{"target": {"ref": "", "component": "BuySlot"}, "method": "Buy"}])],
                    [label("Caption", "Buy", "MenuBuy", stretch(), 24)]),
                obj("Cancel", [rt((0.5, 0), pos=(120, 36), size=(210, 64)), image("button_gray", raycast=True),
                               button([call({"ref": ""}, None, "SetActive", "Bool", False)])],
                    [label("Caption", "Cancel", "MenuCancel", stretch(), 24)])])]})


# ---- the hero screen ------------------------------------------------------------------------------------------

def hero_screen():
    # each picture carries what its hero does in a battle, so the text shows and hides with it
    words = json.load(open(os.path.join(os.path.dirname(__file__), "..", "loc", "collection.json")))
    pictures = [obj("Picture%d" % i, [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -92), size=(180, 210)), image(sprite, aspect=True)],
                    [label("About", words[key + "Info"]["en"].upper(), key + "Info", rt((0.5, 0), pivot=(0.5, 1), pos=(0, -8), size=(390, 124)), 16, "#E8E8E8",
                           bold=False)], active=(i == 1))
                for i, sprite, key in HEROES]
    marks = [obj("Check%d" % i, [rt((1, 1), pivot=(1, 1), pos=(-6, -6), size=(40, 40)), image("badge_check", aspect=True)], active=False)
             for i, _, _ in HEROES]
    def tile(i, sprite, key):
        return obj("Hero%d" % i, [rt((0, 0.5), pos=(110 + (i - 1) * 170, 10), size=(150, 200)), image(sprite, raycast=True, aspect=True),
                                  button([{"target": here("", "Choose_Hero"), "method": "Choose"}]),
                                  {"type": "Choose_Hero", "index": i}],
                   [marks[i - 1], label("Caption", key, key, rt((0.5, 0), pos=(0, -16), size=(150, 26)), 18, GOLD_TEXT)])
    tiles = [tile(i, s, k) for i, s, k in HEROES]
    # the tiles share one marker and one list of pictures
    for t in tiles:
        comp = t["components"][-1]
        comp["Image_choose"] = {"ref": "Marker"}
        comp["_image"] = [{"ref": "Show/Picture%d" % i} for i, _, _ in HEROES]
        comp["_text"] = {"ref": "Show/Name", "component": "Text"}
    short = obj("NoGems", [stretch(), image(None, "#000000A0", raycast=True)], [
        obj("Box", [rt(size=(520, 300)), image("panel", raycast=True)], [
            label("Title", "Not enough gems", "MenuNoGems", rt((0.5, 1), pos=(0, -24), size=(480, 56)), 32, GOLD_TEXT),
            label("Info", "Unlocking a hero costs 200 gems.", "HeroNoGemsText", rt((0.5, 1), pos=(0, -100), size=(460, 60)), 22, "#E8E8E8", bold=False),
            obj("Shop", [rt((0.5, 0), pos=(-120, 32), size=(210, 60)), image("button_green", raycast=True), {"type": "HubLink"},
                         button([call({"ref": ""}, "Click_Choose_hero", "HidePurchasePanel"),
                                 call(here(), "HubLink", "OpenShopTab", "String", "Gems")])],
                [label("Caption", "Get gems", "MenuGetGems", stretch(), 22)]),
            obj("Close", [rt((0.5, 0), pos=(120, 32), size=(210, 60)), image("button_gray", raycast=True),
                          button([{"target": {"ref": "", "component": "Click_Choose_hero"}, "method": "HidePurchasePanel"}])],
                [label("Caption", "Close", "MenuClose", stretch(), 22)])])], active=False)
    return {"comment": "Generated by tools/collection/make_collection.py. The hero screen (the hub's HeroShopPanel).",
            "name": "HeroScreen", "active": False,
            "components": [stretch(), image(None, "#141A26", raycast=True)],
            "children": [
                label("Title", "Heroes", "HeroTitle", rt((0, 1), pivot=(0, 1), pos=(24, -14), size=(260, 56)), 34, GOLD_TEXT),
                {"name": "WalletBar", "template": "Interface/WalletBar"},
                obj("Tiles", [stretch()], tiles),
                obj("Marker", [rt((0.5, 0), pos=(0, -40), size=(48, 24)), image("badge_marker", aspect=True)]),
                obj("Show", [rt((1, 0.5), pivot=(1, 0.5), pos=(-120, 20), size=(420, 520)), image("panel", raycast=True)],
                    pictures + [label("Name", "Hero1", None, rt((0.5, 1), pos=(0, -48), size=(380, 44)), 30, GOLD_TEXT),
                                obj("Choose", [rt((0.5, 0), pos=(0, 24), size=(300, 62)), image("button_green", raycast=True),
                                               button([{"target": {"ref": "", "component": "Click_Choose_hero"}, "method": "Change"}])],
                                    [label("Caption", "Unlock by 200 gems", None, stretch(), 22)])]),
                hub_button("Close", "Close", "MenuClose", "HideShopHero", rt((1, 1), pivot=(1, 1), pos=(-24, -14), size=(170, 52)), "button_gray"),
                short],
            "extra": None}


def hero_screen_template():
    t = hero_screen()
    t.pop("extra")
    resolve(t)
    t["components"].append({"type": "Click_Choose_hero", "_text": {"ref": "Show/Choose/Caption", "component": "Text"},
                            "correct_image": [{"ref": "Tiles/Hero%d/Check%d" % (i, i)} for i, _, _ in HEROES],
                            "purchasePanel": {"ref": "NoGems"}})
    # the screen's plain markers: the room that shows the current hero, each hero's tile, the row of every hero
    parts = {c["name"]: c for c in t["children"]}
    parts["Show"]["components"].append({"type": "HeroRoom"})
    parts["Tiles"]["components"].append({"type": "UpgradeFinalAll"})
    for tile in parts["Tiles"]["children"]:
        tile["components"].append({"type": "Panel_Upgrade_Drag", "nameUnit": tile["name"]})
    return t


# ---- art ------------------------------------------------------------------------------------------------------

def sprites(units):
    art = json.load(open(sprite_recipes.CATALOGUE))["sprites"]
    out = {}
    for unit, family, sprite, _ in units:
        look = dict(art[sprite])
        look.update({"px": [96, 128], "world": [1.2, 1.6], "cardFrame": FAMILY_FRAMES[family]})
        out["card_" + unit] = look
    for i, base in ((1, "hero_melee"), (2, "hero_ranged")):
        look = dict(art[base])
        look.update({"px": [144, 192], "world": [1.8, 2.4], "cardFrame": "#f2c230" if i == 1 else "#40a8e0"})
        out["hero_card_%d" % i] = look
    slot = {"gen": "slot", "px": [96, 128], "world": [1.2, 1.6], "gridW": 48, "gridH": 64}
    out["slot_empty"] = dict(slot, body="#3a4660", trim="#8a96b0", symbol="plus")
    out["slot_next"] = dict(slot, body="#5a4a20", trim="#f2c230", symbol="coin")
    out["slot_locked"] = dict(slot, body="#2a2e38", trim="#5a5e6a", symbol="lock")
    out["slot_progress"] = dict(slot, body="#2a3a2a", trim="#6a8a5a", symbol="flag")
    out["slot_fade_new"] = dict(slot, body="#3fae4a", trim="#a0f0a0", symbol="plus", alpha=0.55)
    out["slot_fade_change"] = dict(slot, body="#e0a820", trim="#ffe080", symbol="swap", alpha=0.55)
    glyph = {"gen": "glyph", "px": [48, 48], "world": [0.4, 0.4]}
    out["badge_up"] = dict(glyph, body="#3fae4a", symbol="up")
    out["badge_up_off"] = dict(glyph, body="#6a6e78", symbol="up")
    out["badge_clock"] = dict(glyph, body="#3f7fd8", symbol="clock")
    out["badge_check"] = dict(glyph, body="#3fae4a", symbol="check")
    out["badge_cards"] = {"gen": "bar", "px": [48, 32], "world": [0.5, 0.3], "gridW": 48, "gridH": 32, "body": "#8a2a20", "frame": True, "trim": "#f2d488"}
    out["badge_marker"] = dict(glyph, body="#f2c230", symbol="down")
    return out


def main():
    units = roster()
    sprite_recipes.add_missing(sprites(units), '"card_frame_3"')
    write_animator("Interface/DeckCard", card_animator())
    write_animator("Interface/DeckSlot", slot_animator())
    for a in ACTIONS:
        write_template("Collection/Actions/" + a[0], action_button(*a))
    write_template(DECK_CARD, deck_card())
    write_template("Collection/DeckScreen", deck_screen())
    write_template("Collection/BuySlot", buy_slot())
    write_template("Collection/HeroScreen", hero_screen_template())
    # screens of the other collection modules go here: one import at the top, one call line below
    make_boosters.build()


def write_full(folder):
    """The screens whose repeated parts ship as copies of one template, written out in full under `folder`."""
    ui_parts.write_json(os.path.join(folder, "Collection", "DeckScreen.json"), make_boosters.with_album_button(deck_screen(full=True)))
    make_boosters.write_full(folder)


if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "--full":
        write_full(sys.argv[2])
    else:
        main()

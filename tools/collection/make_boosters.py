#!/usr/bin/env python3
"""Writes the booster and card-shop screens, made for a screen-space canvas of 1280 x 720:

  - "Collection/Album"        the album: the three booster kinds with their counts, dragged onto the drop area to open
  - "Collection/BoosterOpen"  the booster panel: the reveal layouts for one, two and three cards
  - "Collection/CardManager"  the salesman's card shop: tabs Buy and Sell, each a scrolling grid of shop tiles
  - "Collection/CardsUnits"   the buy-and-sell detail pages, one per unit, in a paging view
  - "animators/Interface/ShopTile.json"  the shop tile's selecting and unselecting clips
  - the booster pack sprites in data/art/sprites.json (through tools/sprite_recipes.py)
  - the deck screen's Album button (added to "Collection/DeckScreen", which make_collection.py writes first)

Read: the roster ("Units") and the card table ("CardsSpecs": picture number and family per unit) from the loader
scene; the salesman's prices and the begun worlds each family needs from tools/collection/card_shop.json; a unit's
card picture is "card_" + unit when the catalogue has it, else the unit's own figure (tools/deploy/make_cards.py).
Called from tools/collection/make_collection.py (main() below runs it alone).
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.join(HERE, "..", "..")
GAME = os.path.join(REPO, "src", "Castrovar.Game")
TEMPLATES = os.path.join(GAME, "data", "templates")
sys.path.insert(0, os.path.join(REPO, "tools"))
sys.path.insert(0, os.path.join(REPO, "tools", "deploy"))
import ui_parts  # noqa: E402
from ui_parts import image, obj, stretch, write_animator, write_template  # noqa: E402
import sprite_recipes  # noqa: E402
import make_cards  # noqa: E402
from upgrade_pages import derived  # noqa: E402

WHITE = "#FFFFFF"
GOLD_TEXT = "#F2D488"
DARK = "#3A2A10"
LOCKED = "#4A4A4A"
SHOP = json.load(open(os.path.join(HERE, "card_shop.json")))

# booster kinds: (name, level, pack sprite, name key); the pack shows as many cards as the booster holds
KINDS = [("Bronze", 1, "booster_pack_bronze", "BoosterBronzeName"),
         ("Silver", 2, "booster_pack_silver", "BoosterSilverName"),
         ("Gold", 3, "booster_pack_gold", "BoosterGoldName")]
PACKS = {
    "booster_pack_bronze": {"gen": "booster", "px": [96, 128], "world": [0.9, 1.2], "gridW": 64, "gridH": 64, "body": "#c07a3a", "trim": "#4a2a10", "count": 1},
    "booster_pack_silver": {"gen": "booster", "px": [96, 128], "world": [0.9, 1.2], "gridW": 64, "gridH": 64, "body": "#c8ccd4", "trim": "#2a3550", "count": 2},
    "booster_pack_gold": {"gen": "booster", "px": [96, 128], "world": [0.9, 1.2], "gridW": 64, "gridH": 64, "body": "#f2c230", "trim": "#6a3a10", "count": 3},
}
GRID_COLUMNS = 6
TILE = (150, 210)
CELL = (166, 226)


# The shared UI parts, with this generator's pivot and text size.

def fitted(o, smallest=8):
    """A label kept inside its rectangle: a long text (a unit's name in Spanish) is drawn smaller, on two lines when it must."""
    t = next(c for c in o["components"] if c["type"] == "Text")
    t.update(resizeTextForBestFit=True, resizeTextMinSize=smallest, resizeTextMaxSize=t["fontSize"])
    return o

def rt(amin=(0.5, 0.5), amax=None, pivot=None, pos=(0, 0), size=(100, 100)):
    return ui_parts.rt(amin, amax, pivot, pos, size)


def text(value, size=22, color=ui_parts.WHITE, align="MiddleCenter", bold=True):
    return ui_parts.text(value, size, color, align, bold)


# ---- data read from the game ----------------------------------------------------------------------------------


def loader_settings():
    scene = json.load(open(os.path.join(GAME, "data", "scenes", "00-Loader.json")))
    def find(o):
        for c in o.get("components", []):
            if c.get("type") == "LoaderScene":
                return c
        for ch in o.get("children", []):
            f = find(ch)
            if f:
                return f
    for o in scene["objects"]:
        f = find(o)
        if f:
            return f
    raise SystemExit("the loader scene has no LoaderScene")


def unit_template(unit):
    """The unit's own template id: its id, or the deploy catalogue's key id for it."""
    if os.path.exists(os.path.join(TEMPLATES, "SpecialUnits", "Units", unit + ".json")):
        return unit
    for _, _, uid, key, _ in make_cards.catalogue():
        for a, b in ((uid, key), (key, uid)):
            if a == unit and b and os.path.exists(os.path.join(TEMPLATES, "SpecialUnits", "Units", b + ".json")):
                return b
    raise SystemExit("no unit template for " + unit)


def roster():
    """(unit, picture number, family, card picture) in roster order; the pictures list in picture-number order."""
    s = loader_settings()
    table = {}
    for entry in s["CardsSpecs"].split(","):
        img, unit, family = entry.split("-")
        table[unit] = (int(img), int(family))
    art = json.load(open(sprite_recipes.CATALOGUE))["sprites"]
    cwd = os.getcwd()
    os.chdir(REPO)
    try:
        looks = {u: ("card_" + u if "card_" + u in art else make_cards.unit_sprite(unit_template(u))[0]) for u in s["Units"]}
    finally:
        os.chdir(cwd)
    units = [(u, table[u][0], table[u][1], looks[u]) for u in s["Units"]]
    pictures = [None] * max(img for _, img, _, _ in units)
    for u, img, _, look in units:
        pictures[img - 1] = look
    return units, pictures


def family_prices(family):
    f = SHOP["families"][str(family)]
    return f["buy"], f["sale"], f["enableOn"]


# ---- helpers ----------------------------------------------------------------------------------------------------


def label(name, value, key, r, size=22, color=WHITE, align="MiddleCenter", bold=True, pro=False):
    comps = [r, text(value, size, color, align, bold)]
    if key:
        comps.append({"type": "LocalizationTextPro" if pro else "LocalizationText", "key": key})
    return obj(name, comps)


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def call(path, component, method, kind=None, arg=None):
    c = {"target": ref(path, component), "method": method}
    if kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    return c


def hub_button(path, name, caption, key, op, r, sprite="button_gray", size=24):
    """A button that calls a hub operation through a HubLink on itself (a template cannot point at the scene's hub)."""
    me = path + "/" + name if path else name
    return obj(name, [r, image(sprite, raycast=True), {"type": "HubLink"},
                      {"type": "Button", "onClick": {"persistentCalls": [call(me, "HubLink", "Call", "String", op)]}}],
               [label("Caption", caption, key, stretch(), size)])


def backdrop(name, children, extra=(), faded=False):
    """A full-screen panel over a dimmed screen; the backdrop takes every tap, so nothing behind it reacts."""
    comps = [stretch(), image(None, "#000000B4", raycast=True)] + list(extra)
    if faded:
        # shown at full opacity when switched on at once; a fade-in starts from where the group stands
        comps += [{"type": "CanvasGroup", "alpha": 1}, {"type": "UIFader", "time": 0.25}]
    return obj(name, comps, children, active=False)


def window(size, title, key, children):
    return obj("Window", [rt(size=size), image("panel", raycast=True)],
               [label("Title", title, key, rt((0.5, 1), pos=(0, -16), size=(size[0] - 200, 50)), 34, GOLD_TEXT)] + children)


# ---- album ------------------------------------------------------------------------------------------------------

def booster_slot(i, kind, level, sprite, name_key):
    x = -300 + 300 * i
    me = "Window/Slots/" + kind
    glow = obj("Glow" + kind, [rt(pos=(x, 14), size=(240, 270)), image("fx_dot", "#FFD24A", aspect=False), {"type": "Blur_Effect"}],
               active=False)
    slot = obj(kind, [rt(pos=(x, 14), size=(160, 200)), image(sprite, raycast=True, aspect=True),
                      {"type": "Booster_Slot", "nameBooster": kind, "levelBooster": level, "cant": ref(me + "/Cant"),
                       "Cant0": "button_gray", "Cant": "button_red", "glow": ref("Window/Slots/Glow" + kind)}], [
        obj("Cant", [rt((1, 1), pos=(6, 6), size=(64, 48))], [
            obj("Badge", [stretch(), image("button_red")], [obj("Count", [stretch(), text("0", 26)])])]),
        label("Name", name_key, name_key, rt((0.5, 0), pivot=(0.5, 1), pos=(0, -6), size=(260, 36)), 22, GOLD_TEXT),
    ])
    return [glow, slot]


def album():
    slots = []
    for i, (kind, level, sprite, key) in enumerate(KINDS):
        slots += booster_slot(i, kind, level, sprite, key)
    return backdrop("Album", [
        window((1040, 650), "Album", "AlbumTitle", [
            obj("Drop", [rt((0.5, 1), pos=(0, -80), size=(960, 200)), image("panel_light", raycast=True), {"type": "AlbumDrop"}], [
                obj("Pack", [rt(pos=(-330, 0), size=(110, 150)), image("icon_booster", "#FFFFFF60", aspect=True)]),
                label("Hint", "Drag a booster here to open it", "AlbumDropHint", rt(pos=(60, 0), size=(620, 120)), 30, DARK),
            ]),
            obj("Slots", [rt((0.5, 0), pos=(0, 126), size=(960, 250))], slots),
            hub_button("Window", "Shop", "Shop", "AlbumShop", "OpenCoinShop5", rt((0.5, 0), pos=(-130, 24), size=(230, 60)), "button_blue"),
            hub_button("Window", "Close", "Close", "MenuClose", "HideSpecialUnitsAlbum", rt((0.5, 0), pos=(130, 24), size=(230, 60))),
        ]),
    ], extra=[{"type": "HubLink"}])


# ---- booster panel ----------------------------------------------------------------------------------------------

def revealed_card(i, n):
    x = (i - (n - 1) / 2) * 250
    return obj("Card%d" % (i + 1), [rt(pos=(x, 10), size=(210, 300)), {"type": "Booster_Card"}], [
        obj("Glow", [rt(pos=(0, 24), size=(250, 330)), image("fx_dot", "#FFE88A")]),
        obj("Card", [rt(pos=(0, 24), size=(192, 256)), image(None, aspect=True)]),
        obj("Title", [rt((0.5, 0), pivot=(0.5, 1), pos=(0, 8), size=(240, 40)), text("", 22, GOLD_TEXT),
                      {"type": "LocalizationTextPro", "key": ""}]),
    ])


def booster_open(pictures):
    layouts = [obj("Cards%d" % n, [stretch(top=70, bottom=100)], [revealed_card(i, n) for i in range(n)], active=False)
               for n in (1, 2, 3)]
    return backdrop("BoosterOpen", [
        window((1000, 560), "New cards", "BoosterOpenTitle", layouts + [
            hub_button("Window", "Close", "Continue", "BoosterContinue", "CloseBooster",
                       rt((0.5, 0), pos=(0, 24), size=(260, 64)), "button_green", 26)]),
    ], extra=[{"type": "HubLink"},
              {"type": "Booster", "cardImages": pictures, "panels": [ref("Window/Cards%d" % n) for n in (1, 2, 3)]}])


# ---- card shop --------------------------------------------------------------------------------------------------

def action_template(name, type_id, caption, key, sprite, priced):
    """An action button; with a price its first label shows the amount (set when the bar is built)."""
    children = []
    if priced:
        children = [label("Amount", "0", None, rt((0, 0.5), pivot=(0, 0.5), pos=(34, 0), size=(60, 36)), 20, WHITE, "MiddleLeft"),
                    obj("Coin", [rt((0, 0.5), pivot=(0, 0.5), pos=(6, 0), size=(26, 26)), image("icon_salesman", aspect=True)]),
                    label("Caption", caption, key, rt((1, 0.5), pivot=(1, 0.5), pos=(-6, 0), size=(60, 36)), 16, WHITE, "MiddleRight")]
    else:
        children = [label("Caption", caption, key, stretch(), 20)]
    return obj(name, [rt(size=(136, 42)), image(sprite, raycast=True), {"type": "Card_Action_Button", "IDType": type_id},
                      {"type": "Button", "onClick": {"persistentCalls": [call("", "Card_Action_Button", "Action")]}}],
               children, active=False)


# the action buttons of a tile's bar: (name, type, caption, key, sprite, priced)
ACTIONS = [("Info", 1, "Info", "CardActionInfo", "button_blue", False),
           ("Buy", 2, "Buy", "CardActionBuy", "button_green", True),
           ("Sell", 3, "Sell", "CardActionSell", "button_gold", True),
           ("SellAll", 4, "All", "CardActionSellAll", "button_red", True)]


def fix_self_refs(o, path):
    """Points the action templates' own-click at their path inside the tile (refs are paths from the template root)."""
    for c in o["components"]:
        if c.get("type") == "Button":
            for pc in c["onClick"]["persistentCalls"]:
                if pc["target"]["ref"] == "":
                    pc["target"]["ref"] = path
    return o


SHOP_TILE = "Collection/ShopTile"
DETAIL_PAGE = "Collection/CardPage"


def at(me, rest):
    """The path `rest` below the object at `me` ("" being the root)."""
    return "/".join(p for p in (me, rest) if p)


def shop_tile(page, unit, family, look, kind, me=None):
    """A unit's tile on a salesman page; `me` is its path ("": the tile as a template of its own, without the
    references to its page's grid and action buttons)."""
    buy, sale, enable_on = family_prices(family)
    own = me == ""
    me = "Window/Pages/%s/Grid/Content/Tiles/%s" % (page, unit) if me is None else me
    actions = at(me, "Actions")
    buttons = "Window/Pages/%s/ActionButtons/" % page
    slots = [obj("Slot%d" % i, [rt((0.5, 1), pos=(0, -48 - 50 * i), size=(136, 42))]) for i in range(3)]
    face = obj("Face", [stretch(), {"type": "Button", "onClick": {"persistentCalls": [call(me, "Special_Card_Slot", "Set_Unit")]}}], [
        obj("Frame", [stretch(), image("panel_light", raycast=True)]),
        obj("Picture", [rt((0.5, 1), pos=(0, -8), size=(120, 156)), image(look, LOCKED, aspect=True)]),
        fitted(label("Title", unit, "UpgradeTitleTroop" + unit, rt((0.5, 0), pivot=(0.5, 0), pos=(0, 26), size=(146, 24)), 15, DARK)),
        obj("Price", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 2), size=(120, 24))], [
            obj("Coin", [rt((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(22, 22)), image("icon_salesman", aspect=True)]),
            label("Amount", str(buy), None, rt((0, 0.5), pivot=(0, 0.5), pos=(40, 0), size=(70, 24)), 18, DARK, "MiddleLeft")]),
        label("Count", "0", None, rt((0.5, 0), pivot=(0.5, 0), pos=(22, 2), size=(60, 24)), 18, DARK, "MiddleLeft"),
        obj("Badge", [rt((0.5, 0), pivot=(0.5, 0), pos=(-24, 2), size=(24, 24))], [obj("Icon", [stretch(), image("icon_sell", aspect=True)])]),
    ])
    bar = obj("Actions", [stretch(), image(None, "#1E2430C0"), {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.15},
                          {"type": "Card_Actions", "cardCode": unit, "CostBuy": buy, "CostSale": sale, "Type": kind,
                           "slots": [ref(actions + "/Slot%d" % i) for i in range(3)],
                           **({} if own else {"infoAction": ref(buttons + "Info"), "buyAction": ref(buttons + "Buy"),
                                              "saleAction": ref(buttons + "Sell"), "saleAllAction": ref(buttons + "SellAll")})}],
              slots, active=False)
    unlock = obj("UnlockMsg", [stretch(left=8, right=8), text("", 16, GOLD_TEXT)], active=False)
    tile = obj(unit, [rt(size=TILE), {"type": "Animator", "controllerName": "Interface/ShopTile"},
                      {"type": "Special_Card_Slot", "nameUnit": unit, "UpgradePage": unit, "available": look, "Type": kind,
                       "enableOn": enable_on, "CostBuy": buy, "CostSale": sale,
                       **({} if own else {"scroller": ref("Window/Pages/%s/Grid" % page, "ScrollRect")}), "actions": ref(actions),
                       "nameUnitTextO": ref(at(me, "Face/Title")), "upgradeAlert": ref(at(me, "Face/Badge")),
                       "upgradeAlertAvailable": "icon_sell", "upgradeAlertUnavailable": "icon_lock",
                       "costData": ref(at(me, "Face/Price")), "textCant": ref(at(me, "Face/Count"), "Text"),
                       "unlockMsg": ref(at(me, "UnlockMsg"), "Text"), "picture": ref(at(me, "Face/Picture"), "Image"),
                       "face": ref(at(me, "Face"))}],
               [face, bar, unlock])
    return tile


def shop_tile_template(units):
    """The tile every salesman tile is a copy of (the roster's first unit's, on the buying page)."""
    u, _, f, look = units[0]
    return shop_tile("Buy", u, f, look, 0, me="")


def shop_page(page, kind, units, full=True):
    """A salesman page; its tiles written out in full, or (`full` false) copies of SHOP_TILE with their differences."""
    rows = (len(units) + GRID_COLUMNS - 1) // GRID_COLUMNS
    height = rows * CELL[1] + 16
    base = "Window/Pages/%s/Grid/Content" % page
    cells = []
    for i in range(len(units)):
        r, c = divmod(i, GRID_COLUMNS)
        cells.append(obj("Cell%d" % (i + 1), [rt((0, 1), pivot=(0, 1), pos=(8 + c * CELL[0] + (CELL[0] - TILE[0]) / 2, -8 - r * CELL[1] - (CELL[1] - TILE[1]) / 2), size=TILE)]))
    tiles = [shop_tile(page, u, f, look, kind) for u, _, f, look in units]
    if not full:
        tile = shop_tile_template(units)
        tiles = [derived(SHOP_TILE, tile, t, base + "/Tiles/" + t["name"]) for t in tiles]
    grid = obj("CardsYouOwn", [stretch(), {"type": "CardsYouOwn",
                                           "nameUnits": [u for u, _, _, _ in units], "upgradeUnits": [u for u, _, _, _ in units],
                                           "imageUnits": [look for _, _, _, look in units],
                                           "units": [ref(base + "/Tiles/" + u, "Special_Card_Slot") for u, _, _, _ in units],
                                           "cardSlots": [ref(base + "/Cells/Cell%d" % (i + 1)) for i in range(len(units))]}])
    content = obj("Content", [rt((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, height))],
                  [obj("Cells", [stretch()], cells), obj("Tiles", [stretch()], tiles, active=True)])
    templates = [fix_self_refs(action_template(n, t, c, k, sprite, priced), "Window/Pages/%s/ActionButtons/%s" % (page, n))
                 for n, t, c, k, sprite, priced in ACTIONS]
    return obj(page, [stretch()], [
        obj("ActionButtons", [stretch()], templates, active=False),
        obj("Grid", [stretch(top=76, bottom=10), image(None, "#00000000", raycast=True), {"type": "RectMask2D"},
                     {"type": "ScrollRect", "content": ref(base, "RectTransform"), "horizontal": False, "vertical": True,
                      "scrollSensitivity": 40}], [content]),
        grid,
    ])


def tab_button():
    return obj("TabButton", [rt(size=(200, 56)), image("button_gray", raycast=True),
                             {"type": "Button", "onClick": {"persistentCalls": [call("Window/Templates/TabButton", "TabButton", "Click")]}},
                             {"type": "TabButton"}, {"type": "LayoutElement", "minWidth": 200}], [
        obj("Icon", [rt((0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(40, 40)), image(None, aspect=True),
                     {"type": "StoreIcon", "sprites": ["icon_gold", "icon_booster", "icon_gem", "icon_attack", "icon_defense", "icon_buy", "icon_sell"]}]),
        obj("Caption", [stretch(left=58, right=8), text("", 24), {"type": "LocalizationText", "key": ""},
                        {"type": "StoreText", "keys": ["TabCore", "TabDaily", "TabAttack", "TabDefense", "TabBuy", "TabSell"]}]),
    ], active=False)


def card_manager(units, full=False):
    strip = "Window/Strip/Scroll"
    return backdrop("CardManager", [
        window((1120, 680), "Salesman", "SalesmanTitle", [
            obj("Coins", [rt((1, 1), pivot=(1, 1), pos=(-90, -18), size=(200, 48)), image("bar_frame")], [
                obj("Icon", [rt((0, 0.5), pivot=(0.5, 0.5), pos=(6, 0), size=(46, 46)), image("icon_salesman", aspect=True)]),
                obj("Value", [stretch(left=34, right=10), text("0", 26, WHITE, "MiddleLeft"), {"type": "StanValueComp"}])]),
            hub_button("Window", "Close", "X", None, "CloseCardManager", rt((1, 1), pos=(-14, -14), size=(56, 56)), "button_red", 28),
            # how long the salesman stays: to the Monday that ends his weekend
            obj("Leaves", [rt((1, 1), pivot=(1, 1), pos=(-24, -92), size=(420, 48))], [
                label("Caption", "Leaves in", "SalesmanLeavesIn", rt((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(180, 40)), 22, "#FFB060", "MiddleRight"),
                obj("Time", [rt((1, 0.5), pivot=(1, 0.5), pos=(0, 0), size=(220, 40)), text("00:00:00:00", 26, WHITE, "MiddleLeft"),
                             {"type": "SalemanTime", "SaleType": 0}])]),
            obj("Content", [stretch(left=20, right=20, bottom=16, top=70)]),
            obj("Strip", [rt((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, 64))], [
                obj("Scroll", [stretch(),
                               {"type": "ScrollRect", "content": ref(strip + "/Viewport/Holder", "RectTransform"),
                                "viewport": ref(strip + "/Viewport", "RectTransform"), "horizontal": True, "vertical": False},
                               {"type": "TabControl", "tabsContainer": ref(strip + "/Viewport/Holder", "Transform"),
                                "contentContainer": ref("Window/Content", "Transform"),
                                "tabTemplate": ref("Window/Templates/TabButton"), "containerTemplate": ref("Window/Templates/Page"),
                                "tabsScrollRect": ref(strip, "ScrollRect"),
                                "tabs": [{"tabTitle": t, "tabContent": ref("Window/Pages/" + t, "Transform")} for t in ("Buy", "Sell")]}], [
                    obj("Viewport", [stretch(), image(None, "#00000000", raycast=True), {"type": "RectMask2D"}], [
                        obj("Holder", [rt((0, 0), (0, 1), pivot=(0, 0.5), pos=(0, 0), size=(440, 0)),
                                       {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleLeft"}])])])]),
            obj("Pages", [stretch()], [shop_page("Buy", 0, units, full), shop_page("Sell", 1, units, full)], active=False),
            obj("Templates", [stretch()], [tab_button(), obj("Page", [stretch()], active=False)], active=False),
        ]),
    ], extra=[{"type": "HubLink"}], faded=True)


def detail_page(unit, family, look, me=None):
    """A unit's page of the card details; `me` is the path of its first child (the page's own from its root: the page
    as a template of its own)."""
    buy, sale, enable_on = family_prices(family)
    me = "Window/View/Content/Page%s/%s" % (unit, unit) if me is None else me
    def trade(name, caption, key, price, x, sprite, method):
        return obj(name, [rt((0.5, 0), pos=(x, 20), size=(220, 60)), image(sprite, raycast=True),
                          {"type": "Button", "onClick": {"persistentCalls": [call(me, "Special_Card_Info", method)]}}], [
            label("Caption", caption, key, rt((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(100, 44)), 22, WHITE, "MiddleLeft"),
            obj("Coin", [rt((1, 0.5), pivot=(1, 0.5), pos=(-70, 0), size=(30, 30)), image("icon_salesman", aspect=True)]),
            label("Price", str(price), None, rt((1, 0.5), pivot=(1, 0.5), pos=(-10, 0), size=(58, 44)), 22, WHITE, "MiddleRight")])
    card = obj(unit, [stretch(), {"type": "Special_Card_Info", "nameUnit": unit, "UpgradePage": unit, "enableOn": enable_on,
                                  "CostBuy": buy, "CostSale": sale,
                                  "nameUnitTextO": ref(me + "/Title"), "upgradeAlert": ref(me + "/Held/Badge"),
                                  "upgradeAlertAvailable": "icon_sell", "upgradeAlertUnavailable": "icon_lock",
                                  "textCant": ref(me + "/Held/Count", "Text"),
                                  "BuyBtn": ref(me + "/Buy", "Button"), "SellBtn": ref(me + "/Sell", "Button"),
                                  "BuyBtnImgEnable": "button_green", "BuyBtnImgDisable": "button_gray",
                                  "SellBtnImgEnable": "button_gold", "SellBtnImgDisable": "button_gray"}], [
        obj("Picture", [rt(pos=(-170, 20), size=(180, 240)), image(look, aspect=True)]),
        label("Title", unit, "UpgradeTitleTroop" + unit, rt(pos=(110, 90), size=(360, 50)), 30, GOLD_TEXT),
        obj("Held", [rt(pos=(110, 20), size=(300, 50))], [
            label("Caption", "Cards", "CardHeld", rt((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(150, 44)), 24, WHITE, "MiddleLeft"),
            obj("Badge", [rt((0, 0.5), pivot=(0, 0.5), pos=(160, 0), size=(40, 40))], [obj("Icon", [stretch(), image("icon_sell", aspect=True)])]),
            label("Count", "0", None, rt((0, 0.5), pivot=(0, 0.5), pos=(210, 0), size=(90, 44)), 30, WHITE, "MiddleLeft")]),
        trade("Buy", "Buy", "CardActionBuy", buy, -10, "button_green", "Buy"),
        trade("Sell", "Sell", "CardActionSell", sale, 230, "button_gold", "Sale"),
    ])
    return obj("Page" + unit, [stretch()], [card])


def detail_page_template(units):
    """The page every card detail page is a copy of (the roster's first unit's)."""
    u, _, f, look = units[0]
    return detail_page(u, f, look, me=u)


def cards_units(units, full=False):
    """The card details; its pages copies of DETAIL_PAGE with their differences (`full`: written out in full)."""
    pages = [detail_page(u, f, look) for u, _, f, look in units]
    if not full:
        base = detail_page_template(units)
        pages = [derived(DETAIL_PAGE, base, p, "Window/View/Content/" + p["name"]) for p in pages]
    view = "Window/View"
    return backdrop("CardsUnits", [
        window((900, 460), "Card", "CardDetailTitle", [
            obj("View", [rt(pos=(0, -10), size=(760, 340)), {"type": "RectMask2D"},
                         {"type": "HorizontalScrollSnap", "content": ref(view + "/Content", "RectTransform")}],
                [obj("Content", [stretch()], pages)]),
            obj("Previous", [rt((0, 0.5), pos=(14, 0), size=(56, 80)), image("button_blue", raycast=True),
                             {"type": "Button", "onClick": {"persistentCalls": [call(view, "HorizontalScrollSnap", "PreviousScreen")]}}],
                [label("Caption", "<", None, stretch(), 34)]),
            obj("Next", [rt((1, 0.5), pos=(-14, 0), size=(56, 80)), image("button_blue", raycast=True),
                         {"type": "Button", "onClick": {"persistentCalls": [call(view, "HorizontalScrollSnap", "NextScreen")]}}],
                [label("Caption", ">", None, stretch(), 34)]),
            hub_button("Window", "Close", "X", None, "HideBuyAndSellCards", rt((1, 1), pos=(-14, -14), size=(56, 56)), "button_red", 28),
        ]),
    ], extra=[{"type": "HubLink"},
              {"type": "ManageCardsFilter", "Cards": [ref("Window/View/Content/Page%s/%s" % (u, u)) for u, _, _, _ in units],
               "ParentContent": ref(view + "/Content", "Transform")}])


def shop_tile_animator():
    """Selecting and unselecting: short clips whose ends hand over to the tile (the action bar fades in or out)."""
    return {
        "defaultState": "Idle",
        "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
        "states": [
            {"name": "Idle", "length": 1, "loop": True},
            {"name": "Selecting", "length": 0.15, "loop": False, "events": [{"time": 0.15, "function": "StopAnimSelected"}]},
            {"name": "Selected", "length": 1, "loop": True},
            {"name": "Unselecting", "length": 0.15, "loop": False, "events": [{"time": 0.15, "function": "StopAnimUnselected"}]},
        ],
        "transitions": [
            {"from": "Any", "to": "Idle", "changeEquals": 0},
            {"from": "Any", "to": "Selecting", "changeEquals": 1},
            {"from": "Any", "to": "Selected", "changeEquals": 2},
            {"from": "Any", "to": "Unselecting", "changeEquals": 3},
        ],
    }


def add_album_button():
    """The deck screen's way to the album: a button right of the deck's slots, added to the deck screen that
    make_collection.py has just written (once; its other contents are that generator's)."""
    path = os.path.join(TEMPLATES, "Collection", "DeckScreen.json")
    if not os.path.exists(path):
        return
    screen = json.load(open(path))
    if any(c["name"] == "Album" for c in screen.get("children", [])):
        return
    write_template("Collection/DeckScreen", with_album_button(screen))


def with_album_button(screen):
    """The deck screen `screen` with the album button before its last two buttons."""
    button = hub_button("", "Album", "Album", "AlbumTitle", "ShowSpecialUnitsAlbum", rt((1, 1), pos=(-24, -92), size=(170, 150)), "button_blue", 22)
    button["children"][0]["components"][0] = rt((0.5, 0), pos=(0, 8), size=(160, 36))
    button["children"].insert(0, obj("Pack", [rt((0.5, 1), pos=(0, -10), size=(80, 96)), image("icon_booster", aspect=True)]))
    screen["children"].insert(len(screen["children"]) - 2, button)
    return screen


def build():
    sprite_recipes.add_missing(PACKS, '"icon_booster_gold"')
    add_album_button()
    units, pictures = roster()
    write_animator("Interface/ShopTile", shop_tile_animator())
    write_template("Collection/Album", album())
    write_template("Collection/BoosterOpen", booster_open(pictures))
    write_template(SHOP_TILE, shop_tile_template(units))
    write_template("Collection/CardManager", card_manager(units))
    write_template(DETAIL_PAGE, detail_page_template(units))
    write_template("Collection/CardsUnits", cards_units(units))


def write_full(folder):
    """The salesman and card detail screens with every tile and page written out in full, under `folder`."""
    units, _ = roster()
    ui_parts.write_json(os.path.join(folder, "Collection", "CardManager.json"), card_manager(units, full=True))
    ui_parts.write_json(os.path.join(folder, "Collection", "CardsUnits.json"), cards_units(units, full=True))


if __name__ == "__main__":
    build()

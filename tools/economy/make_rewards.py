#!/usr/bin/env python3
"""Writes the reward panels of the menu hub and the templates around them:

  - panels the home castle's hub holds (its generator, tools/menu/make_panels.py, takes them with `home_panels`):
    the roulette (wheel, free and paid spin, its reward panel), the special-offer pop-up and its leave
    confirmation, and the gold reward panel;
  - the chest panel every hub holds (`chest_panel`): the closed chest, its five content panels and the close button;
  - "Interface/WatchVideo": the local watch panel that stands in for a rewarded video (its own canvas, over all);
  - "SpecialBattleEvents/SalesmanTextEffect1"/"2": the salesman's calls ("SALE!", "CARDS!") over his stall.

The hub panels call the hub directly ({"ref": "", "component": "Menu_Manager"}); the panel paths are fixed below.
Run from the repository root:  python3 tools/economy/make_rewards.py   (tools/menu/make_panels.py runs it too)
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import button, label, rect, write_template as write  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates")
HUB = {"ref": "", "component": "Menu_Manager"}
WHITE = "#FFFFFF"
TITLE = "#F2D27A"

# the pop-up offers: (id, condition read by the tutorial service, background sprite, title, text, title key, text key,
# price). A price is (currency, amount): "money" is the store's own money, which this version does not take, so the
# offer says that it is not for sale; "gems" and "gold" offers are bought with the wallet.
OFFERS = [
    ("1", "l-10", "icon_chest", "Starter pack", "A pack of 2000 gold, 300 gems and six boosters.", "OfferStarterTitle", "OfferStarterText", ("money", 0)),
    ("2", "l-20", "icon_booster_gold", "Champion pack", "Your troops have come far: a pack of 2000 gold, 300 gems and six boosters.", "OfferChampionTitle", "OfferChampionText", ("money", 0)),
    ("3", "r", "icon_gem", "Welcome back", "Good to see you again! A pack of 2000 gold, 300 gems and six boosters.", "OfferWelcomeTitle", "OfferWelcomeText", ("money", 0)),
    ("4", "1-7", "icon_booster_silver", "Conqueror pack", "City 1-7 is yours: a pack of 2000 gold, 300 gems and six boosters.", "OfferConquerorTitle", "OfferConquerorText", ("money", 0)),
]
# the button's currency (IAPButtonCustom.currency) and icons
CURRENCIES = {"money": "Money", "gems": "Gems", "gold": "Gold"}
CURRENCY_ICONS = {"gems": "icon_gem", "gold": "icon_gold"}
# the roulette reward panel's backgrounds, by the reward table's background number: gems, bronze, silver, gold, all three
REWARD_BACKS = ["icon_gem", "icon_booster_bronze", "icon_booster_silver", "icon_booster_gold", "icon_booster"]


# ---- building blocks ----------------------------------------------------------------------------------------

def icon(name, sprite, r, active=True):
    o = {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": WHITE, "raycastTarget": False, "preserveAspect": True}]}
    if not active:
        o["active"] = False
    return o


def call(method, target=None, kind=None, arg=None):
    c = {"target": target or HUB, "method": method}
    if kind == "Bool":
        c.update({"kind": "Bool", "boolArgument": arg})
    elif kind == "Int":
        c.update({"kind": "Int", "intArgument": arg})
    elif kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    return c


def dim(name, children, faded=False, extra=(), active=False):
    """A full-screen dimmed backdrop that takes every tap, so nothing behind the panel reacts."""
    comps = [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.65], "raycastTarget": True}] + list(extra)
    if faded:
        comps += [{"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.25}]
    o = {"name": name, "components": comps, "children": children}
    if not active:
        o["active"] = False
    return o


def box(size, children, sprite="panel"):
    return {"name": "Box", "components": [rect(size=size), {"type": "Image", "sprite": sprite, "color": WHITE, "raycastTarget": True}],
            "children": children}


def title(text, key, width):
    return label("Title", text, key, 34, TITLE, r=rect((0.5, 1), pos=(0, -22), size=(width - 40, 56)))


def amount(name, sprite, r):
    """An amount with its icon: the child "Cant" shows the number."""
    return {"name": name, "components": [r], "children": [
        icon("Icon", sprite, rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(56, 56))),
        label("Cant", "0", None, 34, "#FFF1B0", "MiddleLeft", r=rect((0, 0.5), pivot=(0, 0.5), pos=(66, 0), size=(150, 56)))]}


# ---- the roulette -------------------------------------------------------------------------------------------

ROULETTE = "Canvas/Roulette"


def roulette_reward(path):
    """The prize, over the wheel on its own box (clear of the roulette's Close): under its first child c, c.0 the
    background (what was won), c.1 three amounts (the three-in-one prize: bronze, silver, gems), c.2 one amount."""
    me = {"ref": path}
    several = {"name": "Several", "active": False, "components": [rect(pos=(0, -50), size=(420, 60))], "children": [
        label("Bronze", "x1", None, 30, "#E8B070", r=rect(pos=(-140, 0), size=(120, 56)),
              children=[icon("Icon", "icon_booster_bronze", rect((0.5, 1), pivot=(0.5, 0), pos=(0, 0), size=(48, 48)))]),
        label("Silver", "x1", None, 30, "#E0E4EC", r=rect(pos=(0, 0), size=(120, 56)),
              children=[icon("Icon", "icon_booster_silver", rect((0.5, 1), pivot=(0.5, 0), pos=(0, 0), size=(48, 48)))]),
        label("Gems", "x50", None, 30, "#80E0FF", r=rect(pos=(140, 0), size=(120, 56)),
              children=[icon("Icon", "icon_gem", rect((0.5, 1), pivot=(0.5, 0), pos=(0, 0), size=(48, 48)))])]}
    single = {"name": "Single", "active": False, "components": [rect(pos=(0, -50), size=(300, 60))], "children": [
        label("Cant", "x1", None, 40, "#FFF1B0")]}
    # the content is the panel's first child and the prize's box: after its three filled children come the caption
    # and the two buttons, all inside the box, which leaves the roulette's Close below it clear
    content = {"name": "Content", "components": [rect(pos=(0, 30), size=(560, 400)),
                                                 {"type": "Image", "sprite": "panel", "color": WHITE, "raycastTarget": True}],
               "children": [
        icon("Back", "icon_gem", rect(pos=(0, 50), size=(120, 120))), several, single,
        label("Won", "You won!", "RouletteWon", 40, TITLE, r=rect((0.5, 1), pos=(0, -20), size=(500, 56))),
        button("Collect", "Collect", "RouletteCollect", [call("SetActive", me, "Bool", False)],
               rect((0.5, 0), pos=(-135, 28), size=(230, 64)), "button_green"),
        button("Again", "Again for a video", "RouletteAgainVideo", [call("DuplicateRouletteReward")],
               rect((0.5, 0), pos=(135, 28), size=(230, 64)), "button_blue", size=20)]}
    panel = dim("RewardPanel", [content], extra=[{"type": "RouletteRewardPanel", "imgRewardBackArr": REWARD_BACKS},
                                                 {"type": "RewardRoulette"}])
    return panel


# the prizes drawn on the wheel's six segments (the reward table's kinds 0 to 5), and their amount captions
WHEEL_PRIZES = [("icon_gem", "10"), ("icon_gem", "20"), ("icon_booster_bronze", "x1"),
                ("icon_booster_silver", "x1"), ("icon_booster_gold", "x1"), ("icon_booster", "+50")]


def wheel_prizes():
    """Each prize at the middle of its segment on the disc's face, turning with the disc (segment i spans 60 i to
    60 (i + 1) degrees clockwise from the right; the wheel turns the face so that the drawn prize rests under the
    pointer)."""
    import math
    out = []
    for i, (sprite, caption) in enumerate(WHEEL_PRIZES):
        mid = math.radians(30 + 60 * i)
        x, y = round(math.cos(mid) * 96, 1), round(-math.sin(mid) * 96, 1)
        out.append({"name": "Prize%d" % i, "components": [rect(pos=(x, y), size=(62, 62))], "children": [
            icon("Icon", sprite, rect(pos=(0, 8), size=(50, 50))),
            label("Amount", caption, None, 18, WHITE, r=rect(pos=(0, -24), size=(70, 24)))]})
    return out


def roulette():
    """The roulette panel: the wheel's parent holds the wheel, its pointer and (third) the paid spin button; the free
    spin button carries the free-spin widget, usable and glowing while a free spin is due."""
    wheel_path = ROULETTE + "/Box/Wheel"
    wheel_parent = {"name": "Wheel", "components": [rect((0.5, 0.5), pos=(-150, -20), size=(380, 380))], "children": [
        {"name": "Disc", "components": [rect(size=(340, 340)), {"type": "Roulette", "panelReward": {"ref": ROULETTE + "/Box/RewardPanel"}}],
         "children": [{"name": "Face", "components": [rect(size=(340, 340)),
                                                      {"type": "Image", "sprite": "roulette_wheel_prizes", "color": WHITE, "raycastTarget": False}],
                       "children": wheel_prizes()}]},
        icon("Pointer", "roulette_pointer", rect((0.5, 1), pivot=(0.5, 0.5), pos=(0, -8), size=(56, 64))),
        button("Spin", "Spin", "RouletteSpin", [call("StartRulette", kind="Bool", arg=False)],
               rect((1, 0.5), pivot=(0, 0.5), pos=(40, -60), size=(250, 70)), "button_gold", children=[
                   icon("Gold", "icon_gold", rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(38, 38))),
                   label("Price", "100", None, 22, "#FFF1B0", "MiddleRight", r=rect((1, 0.5), pivot=(1, 0.5), pos=(-54, 0), size=(60, 40)))],
               caption_first=True)]}
    free = button("Free", "Free spin", "RouletteFreeSpin", [call("StartRulette", kind="Bool", arg=True)],
                  rect((0.5, 0.5), pos=(215, 90), size=(250, 70)), "button_green", children=[
                      icon("Glow", "fx_dot", rect(stretch=True), active=False),
                      {"name": "Daily", "components": [rect(size=(10, 10)),
                                                       {"type": "RouletteButton", "Glow": {"ref": ROULETTE + "/Box/Free/Glow"}}]}])
    info = label("Info", "One free spin a day; every other spin costs 100 gold.", "RouletteInfo", 20, "#E8E8E8",
                 r=rect((0.5, 0.5), pos=(215, 0), size=(300, 80)), bold=False)
    close = button("Close", "Close", "MenuClose", [call("CloseRulette")], rect((0.5, 0), pos=(215, 30), size=(210, 60)), "button_gray")
    reward = roulette_reward(ROULETTE + "/Box/RewardPanel")
    return dim("Roulette", [box((900, 560), [title("Roulette", "RouletteTitle", 900), wheel_parent, free, info, close, reward])], faded=True,
               extra=[{"type": "PanelRoulette"}])


# ---- special offers -----------------------------------------------------------------------------------------

OFFER = "Canvas/SpecialOffer"


def offer_price(oid, price):
    """What takes the offer: for the wallet's currencies a buy button with its price; for money, a plate that says that
    nothing is sold for money here (nothing to tap, nothing granted)."""
    currency, amount = price
    r = rect((0.5, 0), pos=(120, 40), size=(300, 70))
    if currency == "money":
        return {"name": "NotForSale", "components": [r, {"type": "Image", "sprite": "button_gray", "color": [1, 1, 1, 0.7], "raycastTarget": False}],
                "children": [label("Caption", "Not for sale in this version", "OfferNotForSale", 20, "#F0F0F0")]}
    me = {"ref": OFFER + "/Box/Offer" + oid + "/Buy", "component": "IAPButtonCustom"}
    return button("Buy", "Buy", "OfferBuyFor", [call("BuySpecialOffer", me)], r, "button_green",
                  extra=[{"type": "IAPButtonCustom", "currency": CURRENCIES[currency], "price": amount}], children=[
                      icon("Currency", CURRENCY_ICONS[currency], rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(38, 38))),
                      label("Price", str(amount), None, 24, "#FFF1B0", "MiddleRight", r=rect((1, 0.5), pivot=(1, 0.5), pos=(-56, 0), size=(90, 40)))],
                  caption_first=True)


def special_offer():
    groups = []
    for i, (oid, _, _, head, body, head_key, body_key, price) in enumerate(OFFERS):
        groups.append({"name": "Offer" + oid, "active": False, "components": [rect(stretch=True)], "children": [
            label("Name", head, head_key, 36, TITLE, r=rect((0.5, 1), pos=(0, -24), size=(700, 56))),
            label("Text", body, body_key, 24, "#E8E8E8", r=rect((0.5, 0.5), pos=(120, 30), size=(420, 140)), bold=False),
            offer_price(oid, price)]})
    background = icon("Background", OFFERS[0][2], rect((0.5, 0.5), pos=(-210, 10), size=(220, 220)))
    close = button("Close", "X", None, [call("IntentCloseSpecialOffer")], rect((1, 1), pos=(-14, -14), size=(56, 56)), "button_red")
    comp = {"type": "SpecialOfferPanel", "Background": {"ref": OFFER + "/Box/Background", "component": "Image"},
            "Backgrounds": [o[2] for o in OFFERS],
            "BuyBtns": [{"ref": OFFER + "/Box/Offer" + o[0]} for o in OFFERS],
            "IDPanels": [o[0] for o in OFFERS], "SpecialOffersPanelConditions": [o[1] for o in OFFERS]}
    return dim("SpecialOffer", [box((760, 440), [background] + groups + [close])], extra=[comp])


def special_offer_confirm():
    return dim("SpecialOfferConfirm", [box((560, 300), [
        title("Leave the offer?", "OfferLeaveTitle", 560),
        label("Info", "It will not come back.", "OfferLeaveText", 22, "#E8E8E8", r=rect((0.5, 1), pos=(0, -100), size=(480, 60)), bold=False),
        button("Leave", "Leave", "OfferLeave", [call("ConfirmCloseSpecialOffer")], rect((0.5, 0), pos=(-120, 36), size=(210, 64)), "button_red"),
        button("Stay", "Stay", "OfferStay", [call("CloseSpecialOfferConfirm")], rect((0.5, 0), pos=(120, 36), size=(210, 64)), "button_green")])])


# ---- the gold reward panel ----------------------------------------------------------------------------------

def reward_panel():
    path = "Canvas/RewardPanel"
    return dim("RewardPanel", [box((600, 340), [
        title("Your bank reward", "RewardPanelTitle", 600),
        icon("Gold", "icon_gold", rect((0.5, 1), pos=(-40, -90), size=(80, 80))),
        # the bank reward's gold beside its coin (moneyAccBank starts at the reward), and the exchange's gold when any
        label("Money", "0", None, 34, "#FFF1B0", "MiddleLeft", r=rect((0.5, 1), pivot=(0, 0.5), pos=(10, -130), size=(160, 50)),
              extra=[{"type": "moneyAccBank", "initCoin": bank_reward()}]),
        {"name": "Coins", "active": False, "components": [rect((0.5, 1), pos=(180, -130), size=(120, 40))],
         "children": [label("Text", "", None, 24, "#FFD24A")]},
        label("TextGems", "YOU GET 0 GOLD!!!!", None, 28, "#FFF1B0", r=rect((0.5, 1), pos=(0, -180), size=(540, 50))),
        button("Collect", "Collect", "RouletteCollect",
               [call("ShowCoins", {"ref": path, "component": "BankPanelReward"}, "Int", 0), call("CloseRewardPanel")],
               rect((0.5, 0), pos=(-130, 30), size=(230, 64)), "button_green"),
        button("Again", "Double for a video", "RewardPanelVideo", [call("DuplicateStartBankReward")],
               rect((0.5, 0), pos=(130, 30), size=(230, 64)), "button_blue", size=20, extra=[{"type": "BlockBank"}])])],
        faded=True, extra=[{"type": "PanelReward", "TextGems": {"ref": path + "/Box/TextGems"}},
                           {"type": "BankPanelReward", "goldtext": {"ref": path + "/Box/Coins"}}])


def bank_reward():
    """The rewards service's bank reward (the loader scene's FreeRewardsControlSc.LastReward)."""
    with open(os.path.join(os.path.dirname(ROOT), "scenes", "00-Loader.json")) as f:
        scene = json.load(f)
    def walk(o):
        if isinstance(o, dict):
            if o.get("type") == "FreeRewardsControlSc":
                yield o
            for v in o.values():
                yield from walk(v)
        elif isinstance(o, list):
            for v in o:
                yield from walk(v)
    return next(walk(scene)).get("LastReward", 0)


# ---- the chest ----------------------------------------------------------------------------------------------

CHEST = "Canvas/Chest"


def card_view(name, x):
    return {"name": name, "components": [rect(pos=(x, -40), size=(130, 170)), {"type": "Booster_Card"}], "children": [
        {"name": "Frame", "components": [rect(stretch=True), {"type": "Image", "sprite": "card_frame", "color": WHITE, "raycastTarget": False}]},
        {"name": "Card", "components": [rect(pos=(0, 14), size=(96, 96)), {"type": "Image", "color": WHITE, "raycastTarget": False, "preserveAspect": True}]},
        # on the frame's cream name plate (card_frame: grid 48 x 64, plate x 5-43, y 48-60), dark, drawn smaller (on two
        # lines when it must) to stay on it
        {"name": "Name", "components": [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 13), size=(100, 29)),
                                        {"type": "Text", "text": "", "fontSize": 14, "color": "#3A2A10", "alignment": "MiddleCenter", "fontStyle": "Bold",
                                         "resizeTextForBestFit": True, "resizeTextMinSize": 8, "resizeTextMaxSize": 14,
                                         "raycastTarget": False},
                                        {"type": "LocalizationTextPro"}]}]}


def content(name, cards=0, gems=False, coins=False):
    """A content panel: its cards (when any) and the amounts it credited."""
    kids = []
    if cards == 2:
        kids += [card_view("Card1", -80), card_view("Card2", 80)]
    elif cards == 1:
        kids += [card_view("Card1", 0)]
    y = -170 if cards else -60
    row = [("Gold", "icon_gold")] + ([("Gems", "icon_gem")] if gems else []) + ([("VendorCoins", "icon_salesman")] if coins else [])
    n = len(row)
    for i, (child, sprite) in enumerate(row):
        kids.append(amount(child, sprite, rect(pos=(-90 + (i - (n - 1) / 2) * 230, y), size=(220, 60))))
    return {"name": name, "active": False, "components": [rect(pos=(0, -20), size=(700, 420)), {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.3}],
            "children": kids}


def chest_panel():
    """The chest: shown closed and shaking; a tap opens it and reveals what it credited when the panel opened."""
    panels = [content("TwoCards", cards=2), content("OneCard", cards=1), content("GoldGems", gems=True),
              content("GoldOnly"), content("EventChest", gems=True, coins=True)]
    graphic = {"name": "Graphic", "components": [rect(stretch=True), {"type": "ChestOpen",
                "OpenPanel": {"ref": CHEST + "/Box/GoldOnly"}, "Close": {"ref": CHEST + "/Box/Close"},
                "OpenEffect": {"ref": CHEST + "/Box/Graphic/Shine"}, "Closed": "icon_chest", "Opened": "icon_chest_open",
                "Icon": {"ref": CHEST + "/Box/Graphic/Icon", "component": "Image"}, "ChestPart": {"ref": CHEST + "/Box/Graphic/Lid"}}],
               "children": [
                   icon("Shine", "fx_dot", rect(pos=(0, 110), size=(220, 220)), active=False),
                   button("Icon", "", None, [call("OpenChest", {"ref": CHEST + "/Box/Graphic", "component": "ChestOpen"})],
                          rect(pos=(0, 110), size=(150, 150)), "icon_chest"),
                   icon("Lid", "fx_explosion", rect(pos=(0, 160), size=(140, 100)), active=False),
                   label("Hint", "Tap the chest!", "ChestTapHint", 22, "#E8E8E8", r=rect((0.5, 0), pos=(0, 34), size=(200, 40)), bold=False)]}
    # the lid effect hides itself after a moment
    graphic["children"][2]["components"].append({"type": "ChestPart"})
    close = button("Close", "Close", "MenuClose", [call("CloseChest")], rect((0.5, 0), pos=(0, 24), size=(210, 60)), "button_gray")
    close["active"] = False
    comp = {"type": "Chest", "panels": [{"ref": CHEST + "/Box/" + p["name"]} for p in panels], "cardImages": CARD_IMAGES}
    return dim("Chest", [box((820, 620), [title("Chest", "ChestTitle", 820), graphic] + panels + [close])], extra=[comp])


# card pictures by the card table's picture number - 1: each unit's look, as the collection generator draws it
def card_images():
    import sys
    sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "collection"))
    try:
        import make_collection  # noqa: E402
    except ImportError:
        return []
    looks = {unit: sprite for unit, _, sprite, _ in make_collection.roster()}
    table = {}
    for entry in make_collection.loader_settings()["CardsSpecs"].split(","):
        img, unit, _ = entry.split("-")
        table[int(img)] = unit
    return [looks.get(table.get(i, ""), "white") for i in range(1, max(table) + 1)]


CARD_IMAGES = []


# ---- the watch panel and the salesman's calls ---------------------------------------------------------------

def watch_video():
    p = "Watch/Box"
    bar = {"name": "Bar", "components": [rect((0.5, 0.5), pos=(0, -30), size=(520, 26)), {"type": "Image", "color": "#3A3324", "raycastTarget": False}],
           "children": [{"name": "Fill", "components": [rect(stretch=True), {"type": "Image", "sprite": "white", "color": "#D9A62E",
                                                                             "raycastTarget": False, "fillAmount": 0}]}]}
    watch = {"name": "Watch", "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.8], "raycastTarget": True},
             {"type": "VideoWatchPanel", "countdown": {"ref": p + "/Countdown", "component": "Text"}, "status": {"ref": p + "/Status", "component": "Text"},
              "closeCaption": {"ref": p + "/Close/Caption", "component": "Text"}, "bar": {"ref": p + "/Bar/Fill", "component": "Image"},
              "root": {"ref": ""}}],
             "children": [box((700, 420), [
                 title("Rewarded video", "VideoTitle", 700),
                 label("Notice", "No video network in this build: this panel stands in for the video.", "VideoNoNetwork", 22, "#E8E8E8",
                       r=rect((0.5, 1), pos=(0, -90), size=(620, 60)), bold=False),
                 label("Status", "Watching the video...", None, 26, WHITE, r=rect((0.5, 0.5), pos=(0, 30), size=(600, 44))),
                 bar,
                 label("Countdown", "5", None, 44, "#FFF1B0", r=rect((0.5, 0.5), pos=(0, -90), size=(200, 60))),
                 button("Close", "Close early", None, [call("Close", {"ref": "Watch", "component": "VideoWatchPanel"})],
                        rect((0.5, 0), pos=(0, 28), size=(240, 64)), "button_gray")])]}
    return {"name": "WatchVideo", "components": [{"type": "Canvas", "sortingOrder": 400}], "children": [watch]}


def salesman_call(text, color):
    """A call over the salesman's stall (world space, drawn over the field)."""
    return {"name": "SalesmanText", "components": [{"type": "TextMesh", "text": text, "fontSize": 0.42, "bold": True, "color": color, "sortingOrder": 60}]}


# ---- what the hub generator takes ---------------------------------------------------------------------------

def home_panels():
    """The home castle hub's reward panels and the hub fields that point at them."""
    return [roulette(), special_offer(), special_offer_confirm(), reward_panel(), chest_panel()], {
        "rulettePanel": "Roulette", "SpecialOffersPanel": "SpecialOffer", "ConfirmSpecialOffersPanel": "SpecialOfferConfirm",
        "rewardPanelInit": "RewardPanel", "panelChestOpen": "Chest"}


def battle_panels():
    """A battle hub's chest panel (a battle won away from home pays its chest there)."""
    return [chest_panel()], {"panelChestOpen": "Chest"}


# sprites these panels and the salesman's stall use (added to the art catalogue when missing)
SPRITES = {
    "roulette_wheel": {"gen": "wheel", "px": [128, 128], "world": [2.0, 2.0], "body": "#c83a3a", "accent": "#3f6fd8", "trim": "#d8b060"},
    "roulette_wheel_prizes": {"gen": "wheel", "px": [128, 128], "world": [2.0, 2.0], "body": "#c83a3a", "accent": "#3f6fd8", "trim": "#d8b060", "plain": True},
    "roulette_pointer": {"gen": "wheel", "px": [64, 64], "world": [0.6, 0.6], "pointer": True, "trim": "#f2c230"},
    "icon_chest_open": {"gen": "chest", "px": [64, 64], "world": [0.8, 0.8], "body": "#9a5a26", "trim": "#f2c230", "open": True},
    "salesman": {"gen": "figure", "px": [64, 64], "world": [1.1, 1.1], "body": "#7a4ab8", "trim": "#f2c230", "gear": "staff_orb", "head": "hat", "robe": True},
}


def main():
    import sys
    sys.path.insert(0, os.path.join(os.path.dirname(__file__), ".."))
    import sprite_recipes  # noqa: E402
    sprite_recipes.add_missing(SPRITES, '"icon_chest_silver"')
    write("Interface/WatchVideo", watch_video())
    write("SpecialBattleEvents/SalesmanTextEffect1", salesman_call("SALE!", "#FFD24A"))
    write("SpecialBattleEvents/SalesmanTextEffect2", salesman_call("CARDS!", "#FFFFFF"))


CARD_IMAGES[:] = card_images()

if __name__ == "__main__":
    main()

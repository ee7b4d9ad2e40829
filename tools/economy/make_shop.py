#!/usr/bin/env python3
"""Writes the wallet bar and the shop panel templates:

  - "Interface/WalletBar"  gold, gems and salesman coins with their icons; the "+" of gold and gems opens the shop
  - "Interface/Shop"       the shop panel: a fader, a close button and the tab strip Gold / Gems / Boosters

Both are made for a screen-space canvas of 1280 x 720. Buttons reach the scene's menu hub through a HubLink
component on themselves (a template cannot point at the scene's hub): the shop's close calls "CloseCoinShop",
the bar's "+" opens the shop on its tab. The booster cards' prices come from BOOSTERS below and must equal what
the gem purchase charges for the kind (50, 100, 150).
Run from the repository root:  python3 tools/economy/make_shop.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates", "Interface")

# (count key, booster level, gem price, name key, icon)
BOOSTERS = [
    ("BoosterBronze", 1, 50, "BoosterBronzeName", "icon_booster_bronze"),
    ("BoosterSilver", 2, 100, "BoosterSilverName", "icon_booster_silver"),
    ("BoosterGold", 3, 150, "BoosterGoldName", "icon_booster_gold"),
]
# the tab icons, in the order the icon component reads them: Gold, Boosters, Gems, Attack, Defense, Buy, Sell
TAB_ICONS = ["icon_gold", "icon_booster", "icon_gem", "icon_attack", "icon_defense", "icon_buy", "icon_sell"]
# the tab captions' keys, in the order the caption component reads them: Core, Daily, Attack, Defense, Buy, Sell
TAB_KEYS = ["TabCore", "TabDaily", "TabAttack", "TabDefense", "TabBuy", "TabSell"]
# the video offers of the gold and gems tabs: (button method, amount, currency icon, title key)
VIDEO_OFFERS = {"Gold": ("GetFreeCoin", 50, "icon_gold", "ShopFreeGold"), "Gems": ("GetFreeGem", 1, "icon_gem", "ShopFreeGem")}

WHITE = "#FFFFFF"
GOLD_TEXT = "#F2D488"


# ---- helpers ------------------------------------------------------------------------------------------------

def rt(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    return {"type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax or amin), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def stretch(left=0, bottom=0, right=0, top=0):
    """Fills the parent less the given margins."""
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [(left - right) / 2, (bottom - top) / 2], "sizeDelta": [-(left + right), -(bottom + top)]}


def image(sprite=None, color=WHITE, raycast=False, aspect=False):
    c = {"type": "Image", "color": color, "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
    if aspect:
        c["preserveAspect"] = True
    return c


def text(value, size=24, color=WHITE, align="MiddleCenter", bold=True):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align,
            "fontStyle": "Bold" if bold else "Normal", "raycastTarget": False}


def loc(key):
    return {"type": "LocalizationText", "key": key}


def call(target, component, method, string_arg=None):
    c = {"target": {"ref": target, "component": component}, "method": method}
    if string_arg is not None:
        c["kind"] = "String"
        c["stringArgument"] = string_arg
    return c


def button(calls):
    return {"type": "Button", "onClick": {"persistentCalls": calls}}


def obj(name, components, children=None, active=True, comment=None):
    o = {"name": name}
    if comment:
        o["comment"] = comment
    if not active:
        o["active"] = False
    o["components"] = components
    if children:
        o["children"] = children
    return o


def write(rel, o):
    path = os.path.join(ROOT, rel + ".json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(o, f, indent=1)
        f.write("\n")


# ---- wallet bar ---------------------------------------------------------------------------------------------

def pill(name, x, icon, label_name, label_component, plus_tab):
    children = [
        obj("Icon", [rt((0, 0.5), pivot=(0.5, 0.5), pos=(6, 0), size=(50, 50)), image(icon, aspect=True)]),
        obj(label_name, [rt((0, 0), (1, 1), pos=(12 if plus_tab else 22, 0), size=(-84 if plus_tab else -64, 0)),
                         text("0", 26, WHITE, "MiddleLeft"), {"type": label_component}]),
    ]
    if plus_tab:
        path = name + "/Plus"
        children.append(obj("Plus", [rt((1, 0.5), pivot=(1, 0.5), pos=(-4, 0), size=(40, 40)),
                                     image("button_green", raycast=True), {"type": "HubLink"},
                                     button([call(path, "HubLink", "OpenShopTab", plus_tab)])],
                            [obj("Caption", [stretch(), text("+", 30)])]))
    return obj(name, [rt((0.5, 0.5), pivot=(0.5, 0.5), pos=(x, 0), size=(200, 48)), image("bar_frame", raycast=True)], children)


def wallet_bar():
    return {
        "comment": "Generated by tools/economy/make_shop.py. The wallet: gold, gems and salesman coins; the gem label is "
                   "named CrystalText, the label the battle hub refreshes.",
        "name": "WalletBar",
        "components": [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -12), size=(660, 52)), {"type": "ShowNumberStar"}],
        "children": [
            pill("Gold", -220, "icon_gold", "Value", "starsValueComp", "Gold"),
            pill("Gems", 0, "icon_gem", "CrystalText", "GemValueComp", "Gems"),
            pill("Coins", 220, "icon_salesman", "Value", "StanValueComp", None),
        ],
    }


# ---- shop ---------------------------------------------------------------------------------------------------

def booster_card(key, level, cost, name_key, icon, x):
    card = "Window/Pages/Boosters/Cards/Row/" + key
    return obj(key, [rt((0.5, 0.5), pivot=(0.5, 0.5), pos=(x, 0), size=(280, 360)), image("panel_light", raycast=True),
                     {"type": "StoreBooster", "TypeBooster": key, "levelBooster": level, "Cost": cost,
                      "CantBoosters": {"ref": card + "/Badge/Count", "component": "Text"},
                      "BtnText": {"ref": card + "/Button/Caption", "component": "Text"},
                      "Gems": {"ref": card + "/Button/Gem"}}], [
        obj("Name", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -18), size=(250, 40)), text(name_key, 24, "#4A2A10"), loc(name_key)]),
        obj("Icon", [rt((0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 20), size=(160, 160)), image(icon, aspect=True)]),
        obj("Badge", [rt((1, 1), pivot=(1, 1), pos=(-10, -58), size=(58, 44)), image("button_red")],
            [obj("Count", [stretch(), text("0", 24)])], active=False),
        obj("Button", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 22), size=(210, 64)), image("button_green", raycast=True),
                       button([call(card, "StoreBooster", "Action")])], [
            obj("Gem", [rt((0, 0.5), pivot=(0, 0.5), pos=(20, 0), size=(40, 40)), image("icon_gem", aspect=True)]),
            obj("Caption", [stretch(left=26, right=26), text(str(cost), 28, WHITE, "MiddleRight")]),
        ]),
    ])


def video_card(tab):
    method, amount, icon, title_key = VIDEO_OFFERS[tab]
    card = "Window/Pages/" + tab + "/Cards/Row/Video"
    return obj("Video", [rt((0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(360, 360)), image("panel_light", raycast=True),
                         {"type": "IAPButtonCustom", "notice": {"ref": "Window/Pages/" + tab + "/Notice", "component": "Text"}}], [
        obj("Name", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -18), size=(330, 40)), text(title_key, 24, "#4A2A10"), loc(title_key)]),
        obj("Icon", [rt((0.5, 0.5), pivot=(0.5, 0.5), pos=(-40, 24), size=(130, 130)), image(icon, aspect=True)]),
        obj("Amount", [rt((0.5, 0.5), pivot=(0, 0.5), pos=(36, 24), size=(130, 70)), text("+" + str(amount), 44, "#4A2A10", "MiddleLeft")]),
        obj("Button", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 22), size=(240, 64)), image("button_blue", raycast=True),
                       button([call(card, "IAPButtonCustom", method)])],
            [obj("Caption", [stretch(left=10, right=10), text("ShopWatchVideo", 24), loc("ShopWatchVideo")])]),
    ])


def page(tab, cards):
    """A tab's content: the strip sits at its top (it moves into the shown page), the cards below it."""
    return obj(tab, [stretch()], [
        obj("Cards", [stretch(top=76, bottom=56), image(None, "#00000000", raycast=True), {"type": "RectMask2D"},
                      {"type": "ScrollRect", "content": {"ref": "Window/Pages/" + tab + "/Cards/Row", "component": "RectTransform"},
                       "horizontal": True, "vertical": False}],
            [obj("Row", [stretch()], cards)]),
        obj("Notice", [rt((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(900, 40)), text("", 22, GOLD_TEXT)]),
    ])


def tab_button():
    return obj("TabButton", [rt(size=(200, 56)), image("button_gray", raycast=True),
                             {"type": "Button", "colors": {"normalColor": "#FFFFFF", "highlightedColor": "#F0F0F0",
                                                           "pressedColor": "#8A8A8A", "disabledColor": "#8A8A8A80"},
                              "onClick": {"persistentCalls": [call("Window/Templates/TabButton", "TabButton", "Click")]}},
                             {"type": "TabButton"}, {"type": "LayoutElement", "minWidth": 200}], [
        obj("Icon", [rt((0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(40, 40)), image(None, aspect=True),
                     {"type": "StoreIcon", "sprites": TAB_ICONS}]),
        obj("Caption", [stretch(left=58, right=8), text("", 24), loc(""), {"type": "StoreText", "keys": TAB_KEYS}]),
    ], active=False)


def shop():
    strip = "Window/Strip/Scroll"
    cards = [booster_card(k, lvl, cost, nk, icon, -310 + 310 * i) for i, (k, lvl, cost, nk, icon) in enumerate(BOOSTERS)]
    return {
        "comment": "Generated by tools/economy/make_shop.py. The shop panel: tabs Gold, Gems, Boosters. Its close button "
                   "calls the menu hub's CloseCoinShop.",
        "name": "Shop",
        "active": False,
        "components": [stretch(), image(None, "#000000B4", raycast=True), {"type": "CanvasGroup"},
                       {"type": "UIFader", "time": 0.25}],
        "children": [
            obj("Window", [rt(size=(1040, 620)), image("panel", raycast=True)], [
                obj("Title", [rt((0.5, 1), pivot=(0.5, 1), pos=(0, -16), size=(600, 50)), text("ShopTitle", 34, GOLD_TEXT), loc("ShopTitle")]),
                obj("Close", [rt((1, 1), pivot=(1, 1), pos=(-14, -14), size=(56, 56)), image("button_red", raycast=True),
                              {"type": "HubLink"}, button([call("Window/Close", "HubLink", "Call", "CloseCoinShop")])],
                    [obj("Caption", [stretch(), text("X", 28)])]),
                obj("Content", [stretch(left=24, right=24, bottom=20, top=76)]),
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
                                             for t in ("Gold", "Gems", "Boosters")]}], [
                        obj("Viewport", [stretch(), image(None, "#00000000", raycast=True), {"type": "RectMask2D"}], [
                            obj("Holder", [rt((0, 0), (0, 1), pivot=(0, 0.5), pos=(0, 0), size=(600, 0)),
                                           {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleLeft"}]),
                        ]),
                    ]),
                ]),
                obj("Pages", [stretch()], [
                    page("Gold", [video_card("Gold")]),
                    page("Gems", [video_card("Gems")]),
                    page("Boosters", cards),
                ], active=False),
                obj("Templates", [stretch()], [tab_button(), obj("Page", [stretch()], active=False)], active=False),
            ]),
        ],
    }


def main():
    write("WalletBar", wallet_bar())
    write("Shop", shop())


if __name__ == "__main__":
    main()

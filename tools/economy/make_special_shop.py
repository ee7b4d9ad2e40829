#!/usr/bin/env python3
"""The home castle's timed special offers (the records of tools/stats/offers.json), as parts of the home hub
("Menu/Hub/Home", tools/menu/make_panels.py takes them through home_parts()):

  - "SpecialShop": the special shop panel (the hub's specialCoinShopPanel1): a tab strip of the active offers
    (a TabControl of type 2: only offers that are active show, in priority order), each page with the offer's
    content (CloudOffer), its countdown (SpecialOfferRemainingTime) and its price. The offers are priced in the
    store's money, which this version does not take, so each page says that it is not for sale.
  - "SpecialShopButton": the home screen's button that opens it (SpecialShopButton: it shows the most urgent offer's
    picture, waits a minute before its entrance when an offer has just been reached, and removes itself when no
    offer is active), with its entrance animation ("animators/Interface/SpecialShopButton").

Run from the repository root:  python3 tools/menu/make_panels.py  (which writes the hub and the animator)
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import ui_parts  # noqa: E402
from ui_parts import label, rect  # noqa: E402

HUB = {"ref": "", "component": "Menu_Manager"}
WHITE, TITLE = "#FFFFFF", "#F2D27A"
PANEL = "Canvas/SpecialShop"
# the shipped timed offers: id, tab title (and key), the tab's and the button's picture
OFFERS = [(1, "Golem pack", "SpecialShopOffer1", "card_Golem"), (2, "Great pack", "SpecialShopOffer2", "icon_chest")]
# the content labels CloudOffer fills (its names) with their icon and caption
CONTENT = [("TextGolem", "icon_attack", "Golem cards", "SpecialShopGolem"), ("TextFireRain", "fx_explosion", "Fire rains", "SpecialShopFireRain"),
           ("TextGem", "icon_gem", "Gems", "SpecialShopGem")]


def icon(name, sprite, r):
    return {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": WHITE, "raycastTarget": False, "preserveAspect": True}]}


def page(oid):
    """One offer's page: what it holds (three amounts with their icons), how long it runs, and its price."""
    rows = []
    for i, (name, sprite, caption, key) in enumerate(CONTENT):
        x = -220 + i * 220
        rows += [icon(name + "Icon", sprite, rect(pos=(x, 70), size=(72, 72))),
                 label(name, "0", None, 40, "#FFF1B0", r=rect(pos=(x, 0), size=(180, 50))),
                 label(name + "Caption", caption, key, 20, "#E8E8E8", r=rect(pos=(x, -36), size=(200, 28)), bold=False)]
    countdown = [label("EndsIn", "Ends in", "SpecialShopEndsIn", 22, "#FFB060", "MiddleRight", r=rect(pos=(-60, -92), size=(200, 34))),
                 label("Time", "00:00:00:00", None, 26, WHITE, "MiddleLeft", r=rect(pos=(160, -92), size=(220, 34)),
                       extra=[{"type": "SpecialOfferRemainingTime", "idTab": oid}])]
    price = {"name": "NotForSale", "components": [rect(pos=(0, -150), size=(420, 60)),
                                                  {"type": "Image", "sprite": "button_gray", "color": [1, 1, 1, 0.7], "raycastTarget": False}],
             "children": [label("Caption", "Not for sale in this version", "OfferNotForSale", 22, "#F0F0F0")]}
    return {"name": "Offer%d" % oid, "components": [rect(stretch=True), {"type": "CloudOffer", "CloudOfferID": oid}],
            "children": rows + countdown + [price]}


def special_shop():
    strip = PANEL + "/Box/Strip/Scroll"
    close = {"name": "Close", "components": [rect((1, 1), pos=(-14, -14), size=(56, 56)),
                                             {"type": "Image", "sprite": "button_red", "color": WHITE, "raycastTarget": True},
                                             {"type": "Button", "onClick": {"persistentCalls": [
                                                 {"target": HUB, "method": "CloseSpecialCoinShop", "kind": "Int", "intArgument": 1}]}}],
             "children": [label("Caption", "X", None, 28)]}
    tab_button = {"name": "TabButton", "active": False, "components": [
        rect(size=(220, 56)), {"type": "Image", "sprite": "button_gray", "color": WHITE, "raycastTarget": True},
        {"type": "Button", "colors": {"normalColor": "#FFFFFF", "highlightedColor": "#F0F0F0", "pressedColor": "#8A8A8A",
                                      "disabledColor": "#8A8A8A80"}},
        {"type": "LayoutElement", "minWidth": 220}], "children": [label("Caption", "", None, 22)]}
    # the strip travels into the page shown (TabControl), along its top
    tabs = {"name": "Strip", "components": [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(760, 64))], "children": [
        {"name": "Scroll", "components": [
            rect(stretch=True),
            {"type": "ScrollRect", "content": {"ref": strip + "/Viewport/Holder", "component": "RectTransform"},
             "viewport": {"ref": strip + "/Viewport", "component": "RectTransform"}, "horizontal": True, "vertical": False},
            {"type": "TabControl", "@type": 2,
             "tabsContainer": {"ref": strip + "/Viewport/Holder", "component": "Transform"},
             "contentContainer": {"ref": PANEL + "/Box/Content", "component": "Transform"},
             "tabTemplate": {"ref": PANEL + "/Box/Templates/TabButton"},
             "containerTemplate": {"ref": PANEL + "/Box/Templates/Page"},
             "tabsScrollRect": {"ref": strip, "component": "ScrollRect"},
             "tabs": [{"tabTitle": title, "idTab": oid,
                       "tabContent": {"ref": PANEL + "/Box/Pages/Offer%d" % oid, "component": "Transform"}}
                      for oid, title, _, _ in OFFERS]}],
         "children": [{"name": "Viewport", "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0], "raycastTarget": True},
                                                          {"type": "RectMask2D"}],
                       "children": [{"name": "Holder", "components": [
                           {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "anchoredPosition": [0, 0],
                            "sizeDelta": [600, 0]},
                           {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleLeft"}]}]}]}]}
    box = {"name": "Box", "components": [rect(size=(820, 560)), {"type": "Image", "sprite": "panel", "color": WHITE, "raycastTarget": True}],
           "children": [
               label("Title", "Special offers", "SpecialShopTitle", 34, TITLE, r=rect((0.5, 1), pos=(0, -22), size=(700, 56))),
               close, tabs,
               {"name": "Content", "components": [rect((0.5, 0.5), pos=(0, -30), size=(760, 460))]},
               {"name": "Pages", "active": False, "components": [rect(stretch=True)], "children": [page(o[0]) for o in OFFERS]},
               {"name": "Templates", "active": False, "components": [rect(stretch=True)],
                "children": [tab_button, {"name": "Page", "active": False, "components": [rect(stretch=True)]}]}]}
    return {"name": "SpecialShop", "active": False,
            "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.65], "raycastTarget": True},
                           {"type": "CanvasGroup", "alpha": 0}, {"type": "UIFader", "time": 0.25}],
            "children": [box]}


def special_shop_button():
    """Top right under the pause button, clear of the wallet, the battle money and the field's buildings."""
    return {"name": "SpecialShopButton", "components": [
        rect((1, 1), pos=(-20, -80), size=(92, 80)),
        {"type": "Image", "sprite": OFFERS[0][3], "color": WHITE, "raycastTarget": True, "preserveAspect": True},
        {"type": "Button", "onClick": {"persistentCalls": [{"target": HUB, "method": "OpenSpecialCoinShop", "kind": "Int", "intArgument": 1}]}},
        {"type": "CanvasGroup"},
        {"type": "Animator", "controllerName": "Interface/SpecialShopButton"},
        {"type": "SpecialShopButton", "buttons": [{"buttonImage": sprite, "buttonID": oid, "flagName": ""} for oid, _, _, sprite in OFFERS]}],
        "children": [label("Caption", "Offers", "SpecialShopButton", 18, "#FFF1B0",
                           r=rect((0.5, 0), pivot=(0.5, 1), pos=(0, 2), size=(120, 24)))]}


def button_animator():
    """The entrance: "Change" 1 plays it once (ButtonSpecialShop sets "Change" back to 0 as it begins)."""
    return {"defaultState": "Idle", "parameters": [{"name": "Change", "type": "Int", "defaultValue": 0}],
            "states": [{"name": "Idle", "length": 1, "loop": True},
                       {"name": "SpecialShopButtonMoveShow", "length": 0.6, "loop": False, "pose": "pulse", "amplitude": 0.15,
                        "behaviours": ["ButtonSpecialShop"]}],
            "transitions": [{"from": "Any", "to": "SpecialShopButtonMoveShow", "changeEquals": 1}]}


def write_animator():
    ui_parts.write_animator("Interface/SpecialShopButton", button_animator())

def home_parts():
    """(canvas children drawn under the other panels, canvas children drawn over them, hub fields)."""
    return [special_shop_button()], [special_shop()], {"specialCoinShopPanel1": "SpecialShop"}

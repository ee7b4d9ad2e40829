"""Templates of the attack mode's widgets and of the options panel's about column, for tools/menu/make_panels.py.

- about(path): the options panel's right column: the credits entries (the cursor becomes the entry's image over it,
  a click opens its web address), "VERSION: " with the build's version and "TIMESTAMP: " with the world time (its
  line hidden while there is none), each caption from the localisation table.
- home_widgets(): the home castle's revenge button, attack-mode entry, player level badge and the revenge panel;
  city_widgets(): the city map's attack panel (opened by the attack markers). The attack mode is switched off in the
  game, so all of them stay transparent, untappable or unfilled.
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import rect  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Castrovar.Game", "data", "templates")

# The credits entries: caption (the English text upper-cased, as its key shows it), its key, the cursor image over it, web address.
CREDITS = [("CASTROVAR WEBSITE", "AboutCreditWebsite", "icon_star", "https://castrovar.example/"),
           ("PLAYERS' FORUM", "AboutCreditForum", "flag_player", "https://castrovar.example/forum")]

# The avatar sprites of the level badge, by avatar level - 1 (tools/sprite_recipes.py paints them).
AVATARS = ["unit_militia", "unit_archer", "unit_golem_light", "unit_lancer", "unit_knight", "unit_pretorian_elite"]


def text(name, value, size=22, color="#FFFFFF", r=None, extra=(), align="MiddleCenter"):
    return {"name": name, "components": [r or rect(), {"type": "Text", "text": value, "fontSize": size, "color": color,
                                                     "alignment": align, "raycastTarget": False}] + list(extra)}


def about(path, x=210):
    """The options panel's about column (path: the panel's path in its hub)."""
    me = path + "/Box/About"
    entries = []
    for i, (caption, key, cursor, url) in enumerate(CREDITS):
        name = "Credit%d" % (i + 1)
        entries.append({"name": name, "components": [
            rect((0.5, 1), pos=(0, -64 - i * 74), size=(320, 60)),
            {"type": "Image", "sprite": "button_white", "color": "#D8C8A0", "raycastTarget": True},
            {"type": "Button", "onClick": {"persistentCalls": [
                {"target": {"ref": me + "/" + name, "component": "AssetCredits"}, "method": "OnMouseClick",
                 "kind": "String", "stringArgument": url}]}},
            {"type": "AssetCredits", "cursorTexture": cursor}],
            "children": [{"name": "Icon", "components": [rect((0, 0.5), pos=(14, 0), size=(40, 40)),
                                                          {"type": "Image", "sprite": cursor, "color": "#FFFFFF", "raycastTarget": False}]},
                         text("Caption", caption, 19, "#2A1E10", rect((0, 0.5), pivot=(0, 0.5), pos=(66, 0), size=(246, 50)),
                              [{"type": "LocalizationText", "key": key}], align="MiddleLeft")]})
    return {"name": "About", "components": [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -96), size=(340, 420))], "children": [
        text("CreditsTitle", "CREDITS", 26, "#F2D27A", rect((0.5, 1), pos=(0, -20), size=(320, 40)),
             [{"type": "LocalizationText", "key": "AboutCredits"}])] + entries + [
        text("Version", "VERSION: ", 22, "#E8E8E8", rect((0.5, 1), pos=(0, -240), size=(320, 36)), [{"type": "VersionText", "key": "AboutVersion"}]),
        text("Timestamp", "TIMESTAMP: ", 18, "#E8E8E8", rect((0.5, 1), pos=(0, -286), size=(330, 36)), [{"type": "DateTimeText", "key": "AboutTimestamp"}])]}


HUB = {"ref": "", "component": "Menu_Manager"}


def call(method, target=None, kind=None, arg=None):
    c = {"target": target or HUB, "method": method}
    if kind == "String":
        c.update({"kind": "String", "stringArgument": arg})
    return c


def card_art():
    """(unit id, picture) of every deploy card: the card template's icon."""
    folder = os.path.join(ROOT, "SpecialUnits")
    out = []
    for f in sorted(os.listdir(folder)):
        if not f.endswith(".json"):
            continue
        with open(os.path.join(folder, f)) as h:
            t = json.load(h)
        icon = next((c for ch in t.get("children", []) if ch.get("name") == "Icon" for c in ch["components"] if c.get("type") == "Image"), None)
        if icon:
            out.append((f[:-5], icon["sprite"]))
    return out


def hidden_group():
    """A widget of the switched-off mode: transparent and letting every tap through until its component shows it."""
    return {"type": "CanvasGroup", "alpha": 0, "interactable": False, "blocksRaycasts": False}


def widget_button(name, caption, r, sprite, calls, extra=(), children=()):
    return {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": "#FFFFFF", "raycastTarget": True},
                                         {"type": "Button", "onClick": {"persistentCalls": calls}}, hidden_group()] + list(extra),
            "children": list(children) + [text("Caption", caption, 22, "#FFFFFF", rect(size=(r["sizeDelta"][0] - 20, 40)))]}


def badge(path, kind, r):
    """A player level badge (UserLevelBlock): avatar, name, level and the spent value towards the next level."""
    me = path
    return {"name": path.split("/")[-1], "components": [
        r, {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": False}, hidden_group(),
        dict({"type": "UserLevelBlock", "@type": kind}, **badge_fields(me))],
        "children": [
            {"name": "Avatar", "components": [rect((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(64, 64)),
                                              {"type": "Image", "sprite": AVATARS[0], "color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}]},
            text("Name", "", 20, "#F2D27A", rect((0, 1), pivot=(0, 1), pos=(84, -8), size=(150, 28)), align="MiddleLeft"),
            text("Level", "0", 30, "#FFFFFF", rect((1, 1), pivot=(1, 1), pos=(-10, -4), size=(56, 36)), align="MiddleRight"),
            {"name": "Progress", "components": [rect((0, 0), pivot=(0, 0), pos=(84, 12), size=(200, 14)), {"type": "Image", "color": "#3A3324"},
                                                {"type": "Slider", "interactable": False, "transition": "None",
                                                 "fillRect": {"ref": me + "/Progress/Fill", "component": "RectTransform"}}],
             "children": [{"name": "Fill", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}, {"type": "Image", "color": "#D9A62E"}]}]},
            text("Xp", "", 14, "#E8E8E8", rect((0, 0), pivot=(0, 0), pos=(84, 28), size=(200, 18)), align="MiddleLeft")]}


def badge_fields(path):
    return {"levelProgress": {"ref": path + "/Progress", "component": "Slider"},
            "levelNumber": {"ref": path + "/Level", "component": "Text"},
            "xpProgress": {"ref": path + "/Xp", "component": "Text"},
            "userNames": [{"ref": path + "/Name", "component": "Text"}],
            "avatars": [{"ref": path + "/Avatar", "component": "Image"}],
            "avatarImgs": AVATARS}


def slot_row(path, name, kind, y):
    slots = []
    for i in range(6):
        me = path + "/" + name + "/Slot%d" % (i + 1)
        slots.append({"name": "Slot%d" % (i + 1), "components": [
            rect((0, 0.5), pivot=(0, 0.5), pos=(i * 128, 0), size=(116, 120)),
            {"type": "Image", "sprite": "card_frame", "color": "#FFFFFF", "raycastTarget": False},
            {"type": "Multiplayer_Slot", "slotIndex": i + 1, "Type": kind, "noUnitImg": "icon_lock",
             "UnitImg": {"ref": me + "/Unit", "component": "Image"}, "TextValue": {"ref": me + "/Value", "component": "Text"}}],
            "children": [{"name": "Unit", "components": [rect(pos=(0, 12), size=(80, 80)),
                                                         {"type": "Image", "sprite": "icon_lock", "color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}]},
                         text("Value", "", 16, "#FFFFFF", rect((0.5, 0), pivot=(0.5, 0), pos=(0, 4), size=(96, 22)))]})
    # anchored at the panel's left edge: the panel centres the row by its x (122 for six slots shown ... 314 for three)
    return {"name": name, "components": [rect((0, 1), pivot=(0, 1), pos=(122, y), size=(760, 120))], "children": slots}


def deck_panel(path, name, title, vengeance):
    """The revenge panel (vengeance) or the attack panel: the opponent's badge and defence deck, the player's attack deck."""
    art = card_art()
    rows = path + "/Box"
    opponent = badge(rows + "/Opponent", 1 if vengeance else 2, rect((0.5, 1), pos=(-160, -110), size=(300, 84)))
    def power(n, kind, y):
        return text(n, "0", 24, "#F2D27A", rect((0.5, 1), pos=(220, y), size=(200, 40)), [{"type": "AttackPowerData", "@type": kind}])
    battle = [call("SelectGameMultiplayerRevenge")] if vengeance else [call("SelectGameMultiplayer")]
    buttons = [
        {"name": "Battle", "components": [rect((0.5, 0), pos=(-120, 30), size=(210, 60)), {"type": "Image", "sprite": "button_green", "color": "#FFFFFF", "raycastTarget": True},
                                          {"type": "Button", "onClick": {"persistentCalls": battle}}],
         "children": [text("Caption", "BATTLE", 24)]},
        {"name": "Close", "components": [rect((0.5, 0), pos=(120, 30), size=(210, 60)), {"type": "Image", "sprite": "button_gray", "color": "#FFFFFF", "raycastTarget": True},
                                         {"type": "Button", "onClick": {"persistentCalls": [call("HideVengeance" if vengeance else "HideMultiplayerAttack")]}}],
         "children": [text("Caption", "CLOSE", 24)]}]
    extra = []
    fields = {"SlotsDefenseCont": {"ref": rows + "/Defense"}, "SlotsAttackCont": {"ref": rows + "/Attack"},
              "SlotsDefense": [{"ref": rows + "/Defense/Slot%d" % i} for i in range(1, 7)],
              "SlotsAttack": [{"ref": rows + "/Attack/Slot%d" % i} for i in range(1, 7)],
              "unitsID": [u for u, _ in art], "unitsImg": [s for _, s in art], "Vengeance": vengeance,
              "BtnBattle": {"ref": rows + "/Battle"}}
    if vengeance:
        buttons.append({"name": "BattleVideo", "active": False, "components": [
            rect((0.5, 0), pos=(-120, 30), size=(210, 60)), {"type": "Image", "sprite": "button_gold", "color": "#FFFFFF", "raycastTarget": True},
            {"type": "Button", "onClick": {"persistentCalls": [call("SelectGameMultiplayerRevengeVideo")]}}],
            "children": [text("Caption", "BATTLE (VIDEO)", 22)]})
        extra.append(text("Intents", "INTENTS REMAINING: ", 20, "#E8E8E8", rect((0.5, 0), pos=(0, 106), size=(400, 30))))
        fields.update({"BtnBattleVideo": {"ref": rows + "/BattleVideo"}, "IntentsRemaining": {"ref": rows + "/Intents", "component": "Text"}})
    box = {"name": "Box", "components": [rect(size=(1012, 680)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [text("Title", title, 34, "#F2D27A", rect((0.5, 1), pos=(0, -30), size=(800, 50))), opponent,
                        power("OpponentPower", 1 if vengeance else 2, -110),
                        text("DefenseCaption", "DEFENCE", 18, "#E8E8E8", rect((0, 1), pivot=(0, 1), pos=(20, -244), size=(100, 30)), align="MiddleLeft"),
                        slot_row(path + "/Box", "Defense", 1 if vengeance else 2, -200),
                        text("AttackCaption", "YOUR ATTACK", 18, "#E8E8E8", rect((0, 1), pivot=(0, 1), pos=(20, -375), size=(100, 50)), align="MiddleLeft"),
                        slot_row(path + "/Box", "Attack", 0, -340),
                        power("AttackPower", 0, -470)] + extra + buttons}
    return {"name": name, "active": False, "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
        {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True},
        dict({"type": "VengeancePanel"}, **fields)], "children": [box]}


def home_parts():
    """(widgets, panels, hub fields) of the home castle: the revenge button, the attack-mode entry, the player's badge
    and the revenge panel."""
    revenge = widget_button("Revenge", "REVENGE", rect((0, 1), pivot=(0, 1), pos=(24, -170), size=(200, 60)), "button_red",
                            [call("ShowVengeance")],
                            [{"type": "StartMultiplayerRevenge", "intents": {"ref": "Canvas/Revenge/Intents", "component": "Text"}}],
                            [text("Intents", "3", 18, "#FFF1B0", rect((1, 1), pivot=(1, 1), pos=(-6, -4), size=(30, 24)))])
    entry = widget_button("AttackMode", "ATTACK", rect((0, 1), pivot=(0, 1), pos=(24, -240), size=(200, 60)), "button_gold",
                          [call("SelectWorlds")],
                          [{"type": "OfflineMultiplayerState", "Glow": {"ref": "Canvas/AttackMode/Glow"}}],
                          [{"name": "Glow", "active": False, "components": [rect(size=(236, 90)),
                                                                             {"type": "Image", "sprite": "fx_dot", "color": "#FFD24A", "raycastTarget": False}]}])
    player = badge("Canvas/PlayerLevel", 0, rect((0, 1), pivot=(0, 1), pos=(24, -310), size=(300, 84)))
    panel = deck_panel("Canvas/Vengeance", "Vengeance", "REVENGE", True)
    return [revenge, entry, player], [panel, repair_panel()], {"panelVengeance": "Vengeance"}


def repair_panel():
    """The castle's repair after an attack destroyed it (RepairCastle: shown only while the attack mode is on and the
    castle lies destroyed, so never while the mode is off); its price is the castle's power, paid in gold."""
    confirm = {"name": "Repair", "components": [rect((0.5, 0), pos=(0, 36), size=(260, 70)),
                                                {"type": "Image", "sprite": "button_green", "color": "#FFFFFF", "raycastTarget": True},
                                                {"type": "Button", "onClick": {"persistentCalls": [call("RepairCastleAction")]}}],
               "children": [text("Price", "0", 26, "#FFF1B0", rect((1, 0.5), pivot=(1, 0.5), pos=(-56, 0), size=(110, 44)), align="MiddleRight"),
                            {"name": "Gold", "components": [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(38, 38)),
                                                            {"type": "Image", "sprite": "icon_gold", "color": "#FFFFFF", "raycastTarget": False}]},
                            text("Caption", "REPAIR", 24, "#FFFFFF", rect((0, 0.5), pivot=(0, 0.5), pos=(18, 0), size=(120, 44)), align="MiddleLeft")]}
    box = {"name": "Box", "components": [rect(size=(560, 300)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [text("Title", "YOUR CASTLE LIES IN RUINS", 30, "#F2D27A", rect((0.5, 1), pivot=(0.5, 1), pos=(0, -20), size=(520, 50))),
                        text("Info", "Repair it with gold to fight again.", 22, "#E8E8E8", rect((0.5, 1), pivot=(0.5, 1), pos=(0, -90), size=(500, 60))),
                        confirm]}
    return {"name": "RepairCastle", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                                                   {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True},
                                                   {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False, "interactable": False},
                                                   {"type": "RepairCastle"}], "children": [box]}


def city_parts():
    """(panels, hub fields) of a city map: the attack panel that the attack markers open, and the widget that only
    exists while opponents are known."""
    panel = deck_panel("Canvas/MultiplayerAttack", "MultiplayerAttack", "ATTACK", False)
    play = {"name": "MultiplayerPlay", "components": [rect((1, 1), pivot=(1, 1), pos=(-24, -90), size=(200, 40)), {"type": "MultiplayerPlay"}],
            "children": [text("Caption", "OPPONENTS NEARBY", 18, "#FFD24A")]}
    return [play, panel], {"panelMultiplayerAttack": "MultiplayerAttack"}

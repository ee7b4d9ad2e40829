"""Building blocks of the timed upgrade pages (unit pages of "Menu/UnitUpgrade", city pages of "Menu/CityUpgrade")
and the prices they read from tools/collection/prices.json. Imported by tools/collection/make_upgrades.py and
tools/maps/make_maps.py; writes nothing itself."""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import button, label, rect, write_animator, write_template  # noqa: E402,F401  (also the pages' callers' building blocks)

PRICES = os.path.join(os.path.dirname(__file__), "prices.json")
PAGE_SIZE = (820, 400)


def price_list(name):
    """(prices, currencies) of a list of prices.json: every level in gold, the last one in gems (unless goldOnly)."""
    with open(PRICES) as f:
        entry = json.load(f)["lists"][name]
    prices = entry["prices"]
    assets = [0] * len(prices)
    if not entry.get("goldOnly") and prices:
        assets[-1] = 1
    return prices, assets


def image(name, sprite, r, color="#FFFFFF", raycast=False, extra=(), children=()):
    return {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "color": color, "raycastTarget": raycast}] + list(extra),
            "children": list(children)}


def column(me, actual, rows, x, id_unit, id_city=""):
    """A page column: a header and per row a label (current column only) and a value."""
    labels, values, children = [], [], []
    header = ("Now", "UpgradeLevel") if actual else ("Next", "UpgradeNextLevel")
    children.append(label("Header", header[0], header[1], 20, "#F2D27A", r=rect((0.5, 1), pos=(0, -4), size=(260, 30))))
    for i in range(rows):
        y = -42 - i * 32
        if actual:
            children.append(label("Label%d" % i, "", None, 18, "#E8E8E8", r=rect((0, 1), pos=(0, y), size=(190, 30), pivot=(0, 1)), align="MiddleLeft", bold=False))
            labels.append({"ref": me + "/Label%d" % i, "component": "Text"})
        children.append(label("Value%d" % i, "", None, 20, "#FFFFFF" if actual else "#8CE08C",
                              r=rect((1, 1), pos=(0, y), size=(90, 30), pivot=(1, 1)), align="MiddleRight"))
        values.append({"ref": me + "/Value%d" % i, "component": "Text"})
    comp = {"type": "Select_Upgrade_Extra", "actual": actual, "idUnit": id_unit, "idCity": id_city, "Text": labels, "TextStat": values}
    width = 290 if actual else 110
    return {"name": "Actual" if actual else "Next", "components": [rect((0.5, 1), pos=(x, -40), size=(width, 50 + rows * 32), pivot=(0.5, 1)), comp],
            "children": children}


def cards(me, unit, costs, assets):
    """The unit's spare cards: the count and a star that lights while the next level can be bought."""
    return {"name": "Cards", "components": [rect((0, 1), pos=(150, -306), size=(200, 36), pivot=(0.5, 1))], "children": [
        label("Caption", "Cards", "UpgradeCards", 20, "#C8C8C8", r=rect((0, 0.5), pos=(0, 0), size=(110, 32), pivot=(0, 0.5)), align="MiddleLeft", bold=False),
        label("Count", "0", None, 22, "#FFFFFF", r=rect((1, 0.5), pos=(-40, 0), size=(50, 32), pivot=(1, 0.5)), align="MiddleRight"),
        image("Alert", "icon_star_empty", rect((1, 0.5), pos=(0, 0), size=(32, 32), pivot=(1, 0.5)),
              extra=[{"type": "UpgradeAlert", "nameUnit": unit, "Costs": costs, "CostsAssets": assets,
                      "upgradeAlertAvailable": "icon_star", "upgradeAlertUnavailable": "icon_star_empty",
                      "textCant": {"ref": me + "/Cards/Count", "component": "Text"}}])]}


def page(holder, name, type_id, picture, title, rows, costs, assets, instant_panel, card=True, city=False,
         id_unit=None, max_key="UpgradesMax"):
    """An upgrade page: the holder (a page of the paging view) and its first child `name`, which carries the page.
    `instant_panel` is the path of the shared instant-finish panel from the template's root (None: left unset).
    An empty `holder` makes the page a template of its own, its references starting from the holder."""
    me = holder + "/" + name if holder else name
    comp = {"type": "UpgradeUnitExtra", "typeID": "" if city else type_id, "typeIDTemp": "City" if city else "",
            "City": city, "card": card, "Costs": costs, "AssetCosts": assets, "UpgradesMaxKey": max_key,
            **({"InstantUpgradeGems": {"ref": instant_panel}} if instant_panel is not None else {}),
            "ConfirmationButton": {"ref": me + "/Confirm"}, "ConfirmationButtonRequire": {"ref": me + "/Price"},
            "EndUpgradePanel": {"ref": me + "/Highest"}, "ActualUpgrade": {"ref": me + "/Actual"}, "NextUpgrade": {"ref": me + "/Next"},
            "Image": {"ref": me + "/Image"}, "lvl": {"ref": me + "/Level", "component": "Text"}}
    if city:
        comp["CityName"] = {"ref": me + "/Title", "component": "Text"}
    unit = id_unit if id_unit is not None else type_id
    next_col = {"ref": me + "/Next", "component": "Select_Upgrade_Extra"}
    children = [
        label("Title", title, None, 28, "#F2D27A", r=rect((0, 1), pos=(150, -10), size=(280, 40), pivot=(0.5, 1))),
        image("Image", "panel_light", rect((0, 1), pos=(150, -58), size=(200, 200), pivot=(0.5, 1)), raycast=True,
              extra=[{"type": "Button", "transition": "None", "onClick": {"persistentCalls": [{"target": next_col, "method": "OpenAccelConfirmation"}]}}],
              children=[image("Icon", picture, rect(size=(150, 150)), extra=[])]),
        label("Level", "LEVEL 0", None, 24, "#FFFFFF", r=rect((0, 1), pos=(150, -266), size=(260, 36), pivot=(0.5, 1))),
    ] + ([cards(me, unit, costs, assets)] if card else []) + [
        column(me + "/Actual", True, rows, 110, "" if city else unit),
        column(me + "/Next", False, rows, 340, "" if city else unit),
        image("Price", "panel", rect((1, 0), pos=(-300, 24), size=(150, 64), pivot=(1, 0)),
              extra=[{"type": "Select_Upgrade_Confirm_Extra_Require", "assetSymbol1": "icon_gold", "assetSymbol2": "icon_gem",
                      "assetObj": {"ref": me + "/Price/Symbol", "component": "Image"}}],
              children=[image("Symbol", "icon_gold", rect((0, 0.5), pos=(10, 0), size=(40, 40), pivot=(0, 0.5))),
                        label("Text", "0", None, 26, "#F2C230", r=rect((1, 0.5), pos=(-8, 0), size=(90, 48), pivot=(1, 0.5)), align="MiddleRight")]),
        button("Confirm", "Upgrade", "BuyUpgrade", [], rect((1, 0), pos=(-20, 24), size=(260, 64), pivot=(1, 0)), "button_green",
               extra=[{"type": "Select_Upgrade_Confirm_Extra", "typeID": "" if city else type_id, "card": card,
                       "upgradesMaxKey": max_key, "enabledSpr1": "button_green", "enabledSpr2": "button_gold"}]),
        {"name": "Highest", "active": False, "components": [rect((1, 0), pos=(-20, 24), size=(430, 64), pivot=(1, 0)),
                                                            {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": False}],
         "children": [label("Caption", "Highest level", "UpgradeHighest", 24, "#F2D27A")]},
    ]
    return {"name": holder.rsplit("/", 1)[-1], "components": [rect(stretch=True)], "children": [
        {"name": name, "components": [rect(stretch=True), comp], "children": children}]}


def instant_panel(path):
    """The instant-finish panel shared by a panel's pages: its first child's third child shows the gem price."""
    me = path + "/Box"
    box = {"name": "Box", "components": [rect(size=(520, 300)), {"type": "Image", "sprite": "panel", "color": "#FFFFFF", "raycastTarget": True}],
           "children": [
               label("Title", "Finish now", "UpgradeFinishTitle", 30, "#F2D27A", r=rect((0.5, 1), pos=(0, -20), size=(480, 50))),
               label("Info", "Finish this upgrade at once for", "UpgradeFinishText", 22, "#E8E8E8", r=rect((0.5, 1), pos=(0, -80), size=(480, 40)), bold=False),
               label("Cost", "0", None, 40, "#7FD8FF", r=rect((0.5, 1), pos=(70, -130), size=(160, 56)), align="MiddleLeft"),
               image("Gem", "icon_gem", rect((0.5, 1), pos=(-60, -134), size=(48, 48))),
               button("Confirm", "Finish now", "BuyUpgrade2", [{"target": {"ref": path, "component": "InstantUpgradeExtra"}, "method": "Upgrade"}],
                      rect((0.5, 0), pos=(-120, 30), size=(210, 64)), "button_gold"),
               button("Cancel", "Cancel", "MenuCancel", [{"target": {"ref": path}, "method": "SetActive", "kind": "Bool", "boolArgument": False}],
                      rect((0.5, 0), pos=(120, 30), size=(210, 64)), "button_gray")]}
    return {"name": path.rsplit("/", 1)[-1], "active": False,
            "components": [rect(stretch=True), {"type": "Image", "color": [0, 0, 0, 0.6], "raycastTarget": True}, {"type": "InstantUpgradeExtra"}],
            "children": [box]}


def pager(view):
    """Left and right arrows that turn the paging view at `view`, and the page count; arrows keys and the wheel too."""
    snap = {"ref": view, "component": "HorizontalScrollSnap"}
    return [
        button("Previous", "<", None, [{"target": snap, "method": "PreviousScreen"}], rect((0, 0.5), pos=(16, 0), size=(56, 90), pivot=(0, 0.5)), "button_blue", 34),
        button("Following", ">", None, [{"target": snap, "method": "NextScreen"}], rect((1, 0.5), pos=(-16, 0), size=(56, 90), pivot=(1, 0.5)), "button_blue", 34),
        {"name": "Pager", "components": [rect((0.5, 0), pos=(0, 100), size=(200, 30)),
                                         {"type": "Text", "text": "1/1", "fontSize": 20, "color": "#E8E8E8", "alignment": "MiddleCenter", "raycastTarget": False},
                                         {"type": "UpgradePager", "view": snap}]},
    ]


DEFAULTS = {"tag": "Untagged", "layer": 0, "active": True, "position": [0, 0], "rotation": 0, "scale": [1, 1]}
PLAIN_KEYS = ("tag", "layer", "active", "position", "rotation", "scale")


def derived(template, base, full, holder):
    """The object `full` (written in full at path `holder` of its template, "" for a whole template) as a copy of the template `template`,
    whose tree is `base`, with the overrides by path that make it `full`; references in changed values stay as `full`
    has them (paths from its template's root). Fails unless `full` is `base` with changed names, flags, places and
    field values and children added after the template's own."""
    paths = {}  # full's path below the holder -> base's path

    def match(b, f, bp, fp):
        paths[fp] = bp
        for i, fc in enumerate(f.get("children", [])[:len(b.get("children", []))]):
            bc = b["children"][i]
            match(bc, fc, bp + "/" + bc["name"] if bp else bc["name"], fp + "/" + fc["name"] if fp else fc["name"])
    match(base, full, "", "")

    def norm(v):
        if isinstance(v, dict):
            if isinstance(v.get("ref"), str) and len(v) <= 2:
                r = v["ref"]
                inner = r if not holder else "" if r == holder else r[len(holder) + 1:] if r.startswith(holder + "/") else None
                return dict(v, ref=paths[inner]) if inner in paths else dict(v, ref="\0" + r)
            return {k: norm(x) for k, x in v.items()}
        if isinstance(v, list):
            return [norm(x) for x in v]
        return v

    def changes(b, f, where):
        out = {}
        if b["name"] != f["name"]:
            out["name"] = f["name"]
        for k in PLAIN_KEYS:
            bv, fv = b.get(k, DEFAULTS[k]), f.get(k, DEFAULTS[k])
            if bv != fv:
                out[k] = fv
        bt, ft = [c["type"] for c in b.get("components", [])], [c["type"] for c in f.get("components", [])]
        if bt != ft or len(set(bt)) != len(bt):
            raise ValueError("%s: components %s cannot become %s" % (where, bt, ft))
        comps = []
        for bc, fc in zip(b.get("components", []), f.get("components", [])):
            if set(bc) - set(fc):
                raise ValueError("%s: %s cannot unset %s" % (where, bc["type"], sorted(set(bc) - set(fc))))
            fields = {k: v for k, v in fc.items() if k != "type" and (k not in bc or norm(v) != bc[k])}
            if fields:
                comps.append({"type": fc["type"], **fields})
        if comps:
            out["components"] = comps
        extra = f.get("children", [])[len(b.get("children", [])):]
        if len(f.get("children", [])) < len(b.get("children", [])):
            raise ValueError("%s: children cannot be taken away" % where)
        if extra:
            out["children"] = extra
        return out

    overrides = {}

    def walk(b, f, bp):
        for i, bc in enumerate(b.get("children", [])):
            fc = f["children"][i]
            cp = bp + "/" + bc["name"] if bp else bc["name"]
            ch = changes(bc, fc, cp)
            if ch:
                overrides[cp] = ch
            walk(bc, fc, cp)
    own = changes(base, full, holder)
    walk(base, full, "")
    obj = {"name": full["name"], "template": template}
    obj.update({k: v for k, v in own.items() if k != "name"})
    if overrides:
        obj["overrides"] = overrides
    return obj

#!/usr/bin/env python3
"""Writes the deploy card templates and their placement ghosts.

For every card of the deploy catalogue (its rows exported to tools/deploy/catalogue.json by the game's tests):
  - the card template   src/Castrovar.Game/data/templates/SpecialUnits/<key id>.json
  - the ghost template  src/Castrovar.Game/data/templates/SpecialUnits/Ghosts/<key id>.json
The ghost creates the unit template SpecialUnits/Units/<unit id> (the barricade's: its key id).
Run from the repository root: python3 tools/deploy/make_cards.py
"""
import json, os, sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from ui_parts import write_json  # noqa: E402

ROOT = os.path.join("src", "Castrovar.Game")
TPL = os.path.join(ROOT, "data", "templates", "SpecialUnits")
CATALOGUE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "catalogue.json")
SQUAD_MARKERS = [(0, 0), (0.45, 0.3), (-0.45, 0.3), (0.45, -0.3), (-0.45, -0.3), (0, 0.6)]
# Cooldown the card shows until its sheet has been read.
DEFAULT_COOLDOWN = 5


def catalogue():
    """(class, squad, unit id, key id, ghost field) of every card, in the catalogue's order."""
    with open(CATALOGUE, encoding="utf-8") as f:
        rows = json.load(f)["rows"]
    return [(r["CardClass"], r["Squad"], r["UnitId"], r["KeyId"], r["GhostField"]) for r in rows]


def unit_sprite(unit):
    path = os.path.join(TPL, "Units", unit + ".json")
    t = json.load(open(path))
    # The look is on the unit itself or on its "Visual" child (which the animator's poses move).
    looks = [t] + [ch for ch in t.get("children", []) if ch.get("name") == "Visual"]
    for o in looks:
        for c in o.get("components", []):
            if c.get("type") == "SpriteRenderer":
                return c.get("sprite"), c.get("size", [0.5, 0.5])
    return None, [0.5, 0.5]


def ghost(key, unit, squad):
    sprite, size = unit_sprite(unit)
    look = {"type": "SpriteRenderer", "sprite": sprite, "size": size, "color": "#FFFFFFB0", "sortingOrder": 60}
    edge = {"type": "EdgeCollider2D", "isTrigger": True, "points": [[-0.15, -0.15], [0.15, -0.15]]}
    unit_ref = {"template": "SpecialUnits/Units/" + unit}
    if not squad:
        return {"comment": "Placement ghost of the " + key + " card.", "name": "Ghost" + key, "layer": 2,
                "components": [look, edge, {"type": "UnitPos", "UnitO": unit_ref}]}
    markers = [{"name": "M%d" % i, "position": [x, y], "components": [dict(look)]} for i, (x, y) in enumerate(SQUAD_MARKERS)]
    return {"comment": "Squad placement ghost of the " + key + " card: one marker per member.", "name": "Ghost" + key, "layer": 2,
            "components": [{"type": "BoxCollider2D", "isTrigger": True, "size": [0.5, 0.5]}, edge,
                           {"type": "MultipleUnitPos", "units": [unit_ref] * len(SQUAD_MARKERS),
                            "pos": [{"ref": m["name"]} for m in markers]}],
            "children": markers}


def card(cls, key, unit, ghost_field):
    sprite, _ = unit_sprite(unit)
    full = {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}
    return {"comment": "Deploy card of " + key + " (" + cls + ").", "name": "Card" + key, "tag": "Setter",
            "components": [{"type": "RectTransform", "sizeDelta": [96, 96]},
                           {"type": "Image", "sprite": "panel_white", "color": "#4A3C28"},
                           {"type": cls, "colddown": DEFAULT_COOLDOWN,
                            ghost_field: {"template": "SpecialUnits/Ghosts/" + key},
                            "_blackImage": {"ref": "Overlay"}, "cancel": {"ref": "Cancel"}}],
            "children": [
                {"name": "Icon", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-14, -14]},
                                                {"type": "Image", "sprite": sprite, "preserveAspect": True}]},
                {"name": "Overlay", "components": [dict(full), {"type": "Image", "color": "#000000A0", "fillMethod": "Vertical", "fillAmount": 0}]},
                {"name": "Cancel", "active": False, "components": [dict(full), {"type": "Image", "color": "#B0303080"}]},
            ]}


def deck_bar(n):
    """The in-battle deck bar of n slots, "SUSlot1".."SUSlot<n>", along the bottom of the screen."""
    slots = []
    for i in range(n):
        slots.append({"name": "Slot%d" % (i + 1), "tag": "SpecialUnitSlot",
                      "components": [{"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0],
                                      "anchoredPosition": [(i - (n - 1) / 2) * 104, 12], "sizeDelta": [96, 96]},
                                     {"type": "SpecialUnitSlotInGame", "SpecialUnitSlotID": "SUSlot%d" % (i + 1)}],
                      "children": [{"name": "Glow", "active": False,
                                    "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [12, 12]},
                                                   {"type": "Image", "color": "#F0D06080"}]}]})
    return {"comment": "In-battle deck bar of %d slots; the hub shows it for %d filled attack-deck slots." % (n, n),
            "name": "DeckInfo%d" % n, "active": False,
            "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [0, 120]}],
            "children": slots}


def main():
    for n in (3, 4, 5, 6):
        write_json(os.path.join(ROOT, "data", "templates", "Interface", "DeckInfo%d.json" % n), deck_bar(n), ascii=True, end="")
    rows = catalogue()
    assert len(rows) == 47, len(rows)
    for cls, squad, uid, key, ghost_field in rows:
        unit = uid or key
        g = ghost(key, unit, squad)
        c = card(cls, key, unit, ghost_field)
        write_json(os.path.join(TPL, "Ghosts", key + ".json"), g, ascii=True, end="")
        write_json(os.path.join(TPL, key + ".json"), c, ascii=True, end="")
    print("wrote", len(rows), "cards")


if __name__ == "__main__":
    main()

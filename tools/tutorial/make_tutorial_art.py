#!/usr/bin/env python3
"""Adds the tutorial's sprite recipes to the art catalogue when they are missing: the advisor who talks the
player through the first steps and the arrow that points at a control.

Run from the repository root:  python3 tools/tutorial/make_tutorial_art.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), ".."))
from sprite_recipes import add_missing  # noqa: E402

SPRITES = {
    # a hooded old advisor with an orb staff, larger than the units (he fills a corner of the screen)
    "tutor_advisor": {"gen": "figure", "px": [128, 128], "world": [2.0, 2.0], "body": "#4a3a8a", "trim": "#f2c230",
                      "gear": "staff_orb", "head": "hood", "robe": True, "accent": "#8fd0ff"},
    "tutor_pointer": {"gen": "pointer", "px": [64, 64], "world": [1.0, 1.0], "body": "#f2c230"},
}

if __name__ == "__main__":
    add_missing(SPRITES, '"icon_lock"')

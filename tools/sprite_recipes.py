"""Adds sprite recipes to the art catalogue (src/Castrovar.Game/data/art/sprites.json), or brings them up to date.

The catalogue is hand-ordered text, so new recipes are written as lines after a chosen line rather than by
re-serialising the whole file; the result is parsed once to prove it is still JSON.
"""
import json
import os

CATALOGUE = os.path.join(os.path.dirname(__file__), "..", "src", "Castrovar.Game", "data", "art", "sprites.json")


def update(sprites):
    """Rewrites, in place, each recipe of `sprites` the catalogue holds in another form (one recipe per line)."""
    with open(CATALOGUE) as f:
        text = f.read()
    art = json.loads(text)
    changed = {k: v for k, v in sprites.items() if k in art["sprites"] and art["sprites"][k] != v}
    if not changed:
        return
    lines = text.split("\n")
    for i, line in enumerate(lines):
        for k, v in changed.items():
            if line.startswith(f'  "{k}": '):
                lines[i] = f'  "{k}": {json.dumps(v)}' + ("," if line.rstrip().endswith(",") else "")
    with open(CATALOGUE, "w") as f:
        f.write("\n".join(lines))
    with open(CATALOGUE) as f:
        if {k: v for k, v in json.loads(f.read())["sprites"].items() if k in changed} != changed:
            raise SystemExit("sprite_recipes.update: a changed recipe does not sit on a line of its own in " + CATALOGUE)

def add_missing(sprites, after):
    """Writes each recipe of `sprites` the catalogue lacks on its own line after the first line starting with `after`."""
    with open(CATALOGUE) as f:
        text = f.read()
    art = json.loads(text)
    added = {k: v for k, v in sprites.items() if k not in art["sprites"]}
    if not added:
        return
    lines = text.split("\n")
    at = next(i for i, l in enumerate(lines) if l.strip().startswith(after)) + 1
    lines[at:at] = [f'  "{k}": {json.dumps(v)},' for k, v in added.items()]
    with open(CATALOGUE, "w") as f:
        f.write("\n".join(lines))
    with open(CATALOGUE) as f:
        json.loads(f.read())

#!/usr/bin/env python3
"""Makes every generated data file of the game with one command, and checks that the shipped ones are current.

    python3 tools/gen_all.py          # runs every generator, in the order below, and updates the repository
    python3 tools/gen_all.py --check  # exits 1, naming the files, when a generated file differs from its sources

Both modes run the generators in a scratch copy of `tools/` and `src/Castrovar.Game/data/` (the generators find
their files beside themselves; what they need from the game's code, such as the deploy catalogue's rows in
tools/deploy/catalogue.json, a test of the game exports), then compare the copy with the repository. Every file a generator wrote is listed
in tools/generated.txt; that list is generated too, so a file that no generator writes any more shows as stale
(the check fails; a normal run deletes it). Only the generators' own writes reach the repository.

A generator is a script of tools/ that rewrites its files when run; STEPS lists them so that each runs after the
steps whose output it reads. Every tools/**/make_*.py must be a step or be run by one (RUN_BY).
"""
import argparse
import filecmp
import os
import shutil
import subprocess
import sys
import tempfile
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent

# (script, what it reads that an earlier step writes)
STEPS = [
    ("tools/units/make_units.py", "nothing generated"),
    ("tools/units/make_units_ranged.py", "make_units.py's unit building blocks"),
    ("tools/economy/make_missions.py", "tools/loc/maps.json"),
    ("tools/gen_data.py", "tools/stats/units*.json, tools/loc/missions.json"),
    ("tools/deploy/make_cards.py", "the unit templates"),
    ("tools/collection/make_upgrades.py", "stats.json, the unit templates"),
    ("tools/collection/make_collection.py", "stats.json, the unit and card templates"),
    ("tools/economy/make_events.py", "nothing generated"),
    ("tools/economy/make_shop.py", "nothing generated"),
    ("tools/levels/make_levels.py", "the unit templates"),
    ("tools/maps/make_maps.py", "nothing generated"),
    ("tools/menu/make_panels.py", "the card templates"),
    ("tools/menu/make_level_map.py", "the unit templates"),
    ("tools/tutorial/make_comic.py", "the unit templates"),
    ("tools/tutorial/make_tutorial_art.py", "nothing generated"),
]
# Generators another step runs as part of its own output.
RUN_BY = {
    "tools/collection/make_boosters.py": "tools/collection/make_collection.py",
    "tools/economy/make_rewards.py": "tools/menu/make_panels.py",
    "tools/economy/make_special_shop.py": "tools/menu/make_panels.py",
}
# What a generator may read or write; the scratch copy holds exactly these.
TREES = ["tools", "src/Castrovar.Game/data"]
MANIFEST = "tools/generated.txt"
# Hand-kept files that generators only add lines to: compared, but not listed as generated.
SHARED = {"src/Castrovar.Game/data/art/sprites.json"}
SKIP = {"__pycache__", "tests"}
OLD = 946684800  # 2000-01-01: the scratch copy's files carry this time until a generator writes them


def uncovered(root):
    """The make_*.py scripts of `root` that are neither a step nor run by one."""
    known = {s for s, _ in STEPS} | set(RUN_BY)
    return sorted(str(p.relative_to(root)) for p in (root / "tools").rglob("make_*.py")
                  if str(p.relative_to(root)) not in known)


def files(base):
    """Relative paths of the files of TREES under `base`."""
    out = set()
    for tree in TREES:
        for dirpath, dirs, names in os.walk(base / tree):
            dirs[:] = [d for d in dirs if d not in SKIP]
            out.update(str((Path(dirpath) / n).relative_to(base)) for n in names)
    return out


def scratch_copy(src, dst):
    for tree in TREES:
        shutil.copytree(src / tree, dst / tree, ignore=shutil.ignore_patterns(*SKIP))
    for rel in files(dst):
        os.utime(dst / rel, (OLD, OLD))


def run_steps(base):
    env = dict(os.environ, PYTHONDONTWRITEBYTECODE="1")
    for script, _ in STEPS:
        r = subprocess.run([sys.executable, script], cwd=base, env=env, stdout=subprocess.DEVNULL,
                           stderr=subprocess.PIPE, text=True)
        if r.returncode != 0:
            raise SystemExit(f"{script} failed:\n{r.stderr}")


def generate(root):
    """Runs every step on a scratch copy of `root`. Returns (scratch dir, files written)."""
    tmp = Path(tempfile.mkdtemp(prefix="castrovar-gen-"))
    scratch_copy(root, tmp)
    run_steps(tmp)
    written = {rel for rel in files(tmp) if (tmp / rel).stat().st_mtime != OLD}
    manifest = sorted(written - SHARED - {MANIFEST})
    (tmp / MANIFEST).write_text("".join(p + "\n" for p in manifest), encoding="utf-8")
    return tmp, written | {MANIFEST}


def listed(root):
    path = root / MANIFEST
    return set(path.read_text(encoding="utf-8").split()) if path.exists() else set()


def compare(root):
    """(scratch dir, files to update, stale files) of `root`: generated files that differ or are missing, and
    files the repository's list names that no generator wrote."""
    tmp, written = generate(root)
    changed = sorted(rel for rel in written
                     if not (root / rel).exists() or not filecmp.cmp(tmp / rel, root / rel, shallow=False))
    stale = sorted(rel for rel in listed(root) - written if (root / rel).exists())
    return tmp, changed, stale


def check(root=ROOT):
    """The problems of `root`'s generated data, one line each (none when it is current)."""
    problems = [f"{s}: not run by tools/gen_all.py (add it to STEPS or RUN_BY)" for s in uncovered(root)]
    tmp, changed, stale = compare(root)
    shutil.rmtree(tmp, ignore_errors=True)
    problems += [f"{rel}: differs from what the generators write" for rel in changed]
    problems += [f"{rel}: no generator writes it any more" for rel in stale]
    return problems


def update(root=ROOT):
    tmp, changed, stale = compare(root)
    for rel in changed:
        (root / rel).parent.mkdir(parents=True, exist_ok=True)
        shutil.copyfile(tmp / rel, root / rel)
        print("wrote", rel)
    for rel in stale:
        (root / rel).unlink()
        print("deleted", rel, "(no generator writes it any more)")
    shutil.rmtree(tmp, ignore_errors=True)
    for s in uncovered(root):
        print(f"warning: {s} is not run by tools/gen_all.py (add it to STEPS or RUN_BY)")
    print(f"{len(changed)} files updated, {len(stale)} deleted")


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--check", action="store_true", help="fail when a generated file is not current")
    args = ap.parse_args()
    if not args.check:
        update()
        return
    problems = check()
    for p in problems:
        print(p)
    if problems:
        print(f"generated data is out of date ({len(problems)} files): run python3 tools/gen_all.py")
        sys.exit(1)
    print("generated data is current")


if __name__ == "__main__":
    main()

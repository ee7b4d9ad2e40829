"""tools/gen_all.py on a copy of the repository's data: hand edits, stale files and unlisted generators are found,
and a normal run puts them right.

    python3 -m unittest discover -s tools/tests
"""
import shutil
import sys
import tempfile
import unittest
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
import gen_all  # noqa: E402

STATS = "src/Castrovar.Game/data/stats.json"
DECK = "src/Castrovar.Game/data/templates/Collection/DeckScreen.json"
GONE = "src/Castrovar.Game/data/templates/Menu/Retired.json"
LOOSE = "tools/economy/make_raffle.py"


class GenAllTests(unittest.TestCase):
    def setUp(self):
        self.root = Path(tempfile.mkdtemp(prefix="castrovar-gen-test-"))
        self.addCleanup(shutil.rmtree, self.root, ignore_errors=True)
        gen_all.scratch_copy(gen_all.ROOT, self.root)

    def edit(self, rel, old, new):
        path = self.root / rel
        text = path.read_text(encoding="utf-8")
        self.assertIn(old, text)
        path.write_text(text.replace(old, new, 1), encoding="utf-8")

    def test_hand_edits_stale_files_and_unlisted_generators_fail_the_check_and_a_run_mends_them(self):
        # a value of a generated text table, and a template one generator writes and another adds a button to
        self.edit(STATS, '"value": "', '"value": "9')
        self.edit(DECK, '"active": false', '"active": true')
        # a file the list of generated files still names, though no generator writes it
        (self.root / GONE).write_text("{}\n", encoding="utf-8")
        with open(self.root / gen_all.MANIFEST, "a", encoding="utf-8") as f:
            f.write(GONE + "\n")
        (self.root / LOOSE).write_text("print('raffle')\n", encoding="utf-8")

        problems = gen_all.check(self.root)

        self.assertEqual(sorted(problems), sorted([
            f"{LOOSE}: not run by tools/gen_all.py (add it to STEPS or RUN_BY)",
            f"{STATS}: differs from what the generators write",
            f"{DECK}: differs from what the generators write",
            f"{gen_all.MANIFEST}: differs from what the generators write",
            f"{GONE}: no generator writes it any more",
        ]))

        (self.root / LOOSE).unlink()
        gen_all.update(self.root)
        self.assertFalse((self.root / GONE).exists())
        for rel in (STATS, DECK, gen_all.MANIFEST):
            self.assertEqual((self.root / rel).read_bytes(), (gen_all.ROOT / rel).read_bytes(), rel)


if __name__ == "__main__":
    unittest.main()

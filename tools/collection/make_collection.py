#!/usr/bin/env python3
"""Writes the collection's screens; each module under tools/collection/ builds its own.

Run from the repository root:  python3 tools/collection/make_collection.py
"""
import make_boosters


def main():
    make_boosters.build()


if __name__ == "__main__":
    main()

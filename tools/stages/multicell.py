#!/usr/bin/env python3
"""Writes the stages that bring in the belts, cakes, jewel trees, colour rings and jelly monsters, one kind at a
time, after the blocker stages (which bring in the bottle cages and keys). Uses the stage record helpers of
blockers.py.

Run from the repository root: python3 tools/stages/multicell.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from blockers import Stage, cell, ALL_COLUMNS  # noqa: E402

def belt_cell(st, x, y, kind, dir_in, dir_out, first):
    record = json.dumps({"Type": kind, "Dir_In": dir_in, "Dir_Out": dir_out, "WaropIndex": first}, separators=(",", ":"))
    st.s["panels"][cell(x, y)]["listinfo"].append({"paneltype": "ConveyerBelt", "defence": -1, "value": 0, "addData": record})


def square(st, x, y, kind, defence):
    for q, (dx, dy) in zip("ABCD", [(0, 0), (1, 0), (0, 1), (1, 1)]):
        c = cell(x + dx, y + dy)
        st.s["panels"][c]["listinfo"].append({"paneltype": f"{kind}_{q}", "defence": defence, "value": 0, "addData": None})
        st.s["colors"][c] = "None"


stages = {}

# 25: belts carry their pieces one cell along after every move: a loop in the middle, a row from edge to edge
st = Stage(25, 4, (3000, 6000, 9000))
loop = [(3, 3, "Bottom", "Right"), (4, 3, "Left", "Right"), (5, 3, "Left", "Bottom"), (5, 4, "Top", "Bottom"),
        (5, 5, "Top", "Left"), (4, 5, "Right", "Left"), (3, 5, "Right", "Top"), (3, 4, "Bottom", "Top")]
for x, y, i, o in loop:
    belt_cell(st, x, y, "Mid", i, o, cell(3, 3))
for x in range(9):
    belt_cell(st, x, 7, "Start" if x == 0 else "End" if x == 8 else "Mid", "Left", "Right", cell(0, 7))
stages[25] = st.goal("OrderN", "Red", 16).goal("OrderN", "Blue", 16)

# 26: a cake takes eight hits from the bursts beside it and then blasts the whole field; the ice cages on the
# bottom row are what the blast is for
st = Stage(25, 4, (3000, 6000, 9000))
square(st, 3, 2, "Cake", 3)
st.panel([cell(x, 8) for x in range(9)], "Ice_Cage", 1)
stages[26] = st.goal("OrderN", "IceCage", st.defence_sum("Ice_Cage"))

# 27: a jewel tree grows a jewel at every hit; at the fourth it throws line pieces and a bomb onto the board
st = Stage(25, 4, (3000, 6000, 9000))
square(st, 3, 3, "JewelTree", 1)
st.set(JewelTreeItem=["Line_X", "Line_Y", "Bomb", "Line_X"], JewelTreeItemColor=["Rnd", "Rnd", "Rnd", "Rnd"])
st.goal("OrderS", "Line", 4).goal("OrderN", "Green", 15)
stages[27] = st

# 28: colour rings swallow a plain piece of their colour from above and turn it into a line piece
st = Stage(25, 4, (3000, 6000, 9000))
rings = [((1, 5), 1), ((3, 6), 2), ((5, 6), 3), ((7, 5), 4)]
for (x, y), colour in rings:
    st.panel([cell(x, y)], "Ring", colour).no_piece([cell(x, y)])
st.goal("OrderS", "Line", 4).goal("OrderN", "Yellow", 15)
stages[28] = st

# 29: jelly monsters eat the pieces of the matches they are part of; a full one is tapped and sent to a cell
st = Stage(25, 4, (3000, 6000, 9000))
st.piece([cell(2, 4), cell(6, 4)], "JellyMon")
stages[29] = st.goal("OrderN", "Red", 18).goal("OrderN", "Blue", 18)

for n, st in stages.items():
    st.write(n)
print("wrote stages", min(stages), "to", max(stages))

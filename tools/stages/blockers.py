#!/usr/bin/env python3
"""Writes the stages that bring in the blocker pieces and panels, one or two at a time, after the plain stages.

Each stage starts from stage 1's record (every key, in the order the game writes them) and changes what it
needs. Run from the repository root: python3 tools/stages/blockers.py
"""
import copy
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
STAGES = os.path.join(ROOT, "content", "Data", "Stage")
COLOURS = ["Red", "Yellow", "Green", "Blue", "Purple", "Orange"]


def cell(x, y):
    return x + 9 * y


class Stage:
    def __init__(self, moves, colours, stars):
        with open(os.path.join(STAGES, "1.txt"), encoding="utf-8-sig") as f:
            self.s = json.load(f)
        s = self.s
        s["limit_Move"] = moves
        s["appearColor"] = [i < colours for i in range(6)]
        s["scoreStar1"], s["scoreStar2"], s["scoreStar3"] = stars
        s["isOrderNMission"] = False
        s["missionInfo"] = []

    def goal(self, type_, kind, count):
        flag = {"OrderN": "isOrderNMission", "OrderS": "isOrderSMission", "Wafer": "isWaferMission",
                "Food": "isFoodMission", "Bear": "isBearMission", "IceCream": "isIceCreamMission",
                "Jam": "isJamMission"}[type_]
        self.s[flag] = True
        self.s["missionInfo"].append({"type": type_, "kind": kind, "count": count})
        return self

    def panel(self, cells, type_, defence, value=0):
        for c in cells:
            self.s["panels"][c]["listinfo"].append({"paneltype": type_, "defence": defence, "value": value, "addData": None})
        return self

    def hole(self, cells):
        # a hole: no floor, no piece
        for c in cells:
            self.s["panels"][c]["listinfo"] = [{"paneltype": "Default_Empty", "defence": -1, "value": 0, "addData": None}]
            self.s["items"][c] = "Normal"
            self.s["colors"][c] = "None"
        return self

    def piece(self, cells, type_, colour="Rnd"):
        for c in cells:
            self.s["items"][c] = type_
            self.s["colors"][c] = colour
        return self

    def no_piece(self, cells):
        for c in cells:
            self.s["colors"][c] = "None"
        return self

    def set(self, **values):
        for k, v in values.items():
            assert k in self.s, k
            self.s[k] = v
        return self

    def defence_sum(self, type_):
        return sum(p["defence"] for c in self.s["panels"] for p in c["listinfo"] if p["paneltype"] == type_ and p["defence"] > 0)

    def count(self, type_):
        return sum(1 for c in self.s["panels"] for p in c["listinfo"] if p["paneltype"] == type_)

    def write(self, number):
        text = json.dumps(self.s, separators=(",", ":"), ensure_ascii=False)
        with open(os.path.join(STAGES, f"{number}.txt"), "w", encoding="utf-8") as f:
            f.write(text)


ALL_COLUMNS = [True] * 9
stages = {}

# 11: donuts, cleared by the bursts beside them
st = Stage(25, 4, (3000, 6000, 9000))
st.piece([cell(x, y) for x, y in [(1, 4), (3, 4), (5, 4), (7, 4), (2, 6), (4, 6), (6, 6), (4, 2)]], "Donut", "None")
stages[11] = st.goal("OrderN", "Donut", 8).goal("OrderN", "Red", 12)

# 12: spirals, which keep coming in from the top
st = Stage(25, 4, (3000, 6000, 9000))
st.piece([cell(x, 5) for x in (1, 3, 5, 7)], "Spiral", "None")
st.set(SpiralSpawnLine=ALL_COLUMNS, Spiral_MinExist=2, Spiral_MaxExist=5, Spiral_Interval=2, Spiral_SpawnCnt=1)
stages[12] = st.goal("OrderN", "Spiral", 10)

# 13: bread blocks of one and two layers along the bottom
st = Stage(28, 4, (3000, 6000, 9000))
bottom = [cell(x, 8) for x in range(1, 8)]
st.panel(bottom, "Bread_Block", 1).no_piece(bottom)
middle = [cell(4, 7)]
st.panel(middle, "Bread_Block", 2).no_piece(middle)
stages[13] = st.goal("OrderN", "Bread", st.defence_sum("Bread_Block"))

# 14: ice cages and lolly cages over pieces: the caged piece matches but does not fall
st = Stage(25, 4, (3000, 6000, 9000))
st.panel([cell(x, 4) for x in range(1, 8)], "Ice_Cage", 1)
st.panel([cell(x, 6) for x in (2, 4, 6)], "Lolly_Cage", 1)
stages[14] = st.goal("OrderN", "IceCage", st.defence_sum("Ice_Cage")).goal("OrderN", "LollyCage", st.defence_sum("Lolly_Cage"))

# 15: wafer floors, broken by bursts on their own cell
st = Stage(25, 4, (3000, 6000, 9000))
st.panel([cell(x, y) for x in range(2, 7) for y in range(5, 8)], "Wafer_floor", 1)
stages[15] = st.goal("Wafer", "Wafer", st.defence_sum("Wafer_floor"))

# 16: food comes in from the top and is collected on the bottom row
st = Stage(28, 3, (3000, 6000, 9000))
st.panel([cell(x, 8) for x in range(9)], "FoodArrive", -1)
st.set(foodSpawnLine=ALL_COLUMNS, food_MaxExist=3, food_Interval=1, food_SpawnCnt=2)
stages[16] = st.goal("Food", "StrawberryCake", 2).goal("OrderN", "Yellow", 15)

# 17: time bombs that must be burst before they count down to 0
st = Stage(24, 3, (3000, 6000, 9000))
bombs = [cell(x, y) for x, y in [(2, 8), (6, 8)]]
st.piece(bombs, "TimeBomb").set(TimeBomb_FirstCount=22)
stages[17] = st.goal("OrderS", "TimeBomb", len(bombs)).goal("OrderN", "Green", 12)

# 18: jam spreads along every line that touches it, on a field of seven by seven
st = Stage(36, 3, (3000, 6000, 9000))
edge = sorted({cell(x, y) for x in range(9) for y in range(9) if x in (0, 8) or y in (0, 8)})
st.hole(edge)
jam = [cell(4, 4), cell(1, 1), cell(7, 1), cell(1, 7), cell(7, 7)]
st.panel(jam, "Jam", -1)
stages[18] = st.goal("Jam", "Jam", 49 - len(jam))

# 19: chameleons change colour after every move, and so does every piece on a magic cell
st = Stage(25, 4, (3000, 6000, 9000))
st.piece([cell(x, y) for x, y in [(1, 2), (4, 3), (7, 2), (2, 6), (6, 6)]], "Chameleon")
st.panel([cell(x, y) for x, y in [(3, 5), (5, 5), (4, 7)]], "MagicColor", -1)
st.set(ChameleonSpawnLine=ALL_COLUMNS, Chameleon_MinExist=2, Chameleon_MaxExist=5, Chameleon_Interval=3, Chameleon_SpawnCnt=1)
stages[19] = st.goal("OrderN", "Red", 15).goal("OrderN", "Yellow", 15)

# 20: jelly bears appear on the bottom row and climb; they count when they burst
st = Stage(26, 4, (3000, 6000, 9000))
st.panel([cell(x, 8) for x in (1, 4, 7)], "JellyBearStart", -1)
st.piece([cell(2, 6), cell(6, 6)], "JellyBear")
st.set(Bear_MaxExist=3, Bear_Interval=2)
stages[20] = st.goal("Bear", "Bear", 4)

# 21: ice cream spreads onto a neighbour after moves that hit none; a source keeps making more
st = Stage(26, 4, (3000, 6000, 9000))
scoops = [cell(x, y) for x, y in [(2, 6), (3, 6), (5, 6), (6, 6), (4, 8)]]
st.panel(scoops, "IceCream_Block", 1).no_piece(scoops)
st.panel([cell(4, 7)], "IceCream_Creator", -1).no_piece([cell(4, 7)])
st.set(IceCream_Interval=3, IceCreamCreator_Interval=4)
stages[21] = st.goal("IceCream", "IceCream", st.defence_sum("IceCream_Block"))

# 22: coloured crackers break beside a burst of their colour; sugar trees leave a piece
st = Stage(25, 4, (3000, 6000, 9000))
for x, colour in zip(range(1, 8), [1, 2, 3, 4, 7, 2, 1]):
    st.panel([cell(x, 7)], "Cracker", colour).no_piece([cell(x, 7)])
trees = [cell(1, 4), cell(4, 4), cell(7, 4)]
st.panel(trees, "S_Tree", 2).no_piece(trees)
stages[22] = st.goal("OrderN", "Cracker", st.count("Cracker")).goal("OrderN", "S_Tree", st.defence_sum("S_Tree"))

# 23: mystery pieces turn into something else when they burst
st = Stage(25, 4, (3000, 6000, 9000))
st.piece([cell(x, y) for x, y in [(2, 3), (6, 3), (4, 5), (1, 7), (7, 7)]], "Mystery")
st.set(MysterySpawnLine=ALL_COLUMNS, Mystery_MinExist=1, Mystery_MaxExist=4, Mystery_Interval=2, Mystery_SpawnCnt=1,
       Mystery_SettingType="Mystery_Easy")
stages[23] = st.goal("OrderN", "Blue", 15).goal("OrderN", "Green", 15)

# 24: bottle cages over pieces lose a layer each time a key bursts; keys come in from the top while a cage is left
st = Stage(20, 5, (3000, 6000, 9000))
st.panel([cell(x, y) for x, y in [(2, 6), (6, 6), (4, 3)]], "Bottle_Cage", 3)
st.piece([cell(4, 1)], "Key")
st.set(KeySpawnLine=ALL_COLUMNS, Key_MinExist=1, Key_MaxExist=2, Key_Interval=3, Key_SpawnCnt=1)
stages[24] = st.goal("OrderN", "Bottle", st.defence_sum("Bottle_Cage")).goal("OrderN", "Red", 18)

for n, st in stages.items():
    st.write(n)
print("wrote stages", min(stages), "to", max(stages))

"""The three battle places and where things stand in them, shared by the chapter scene generator
(make_chapters.py) and the level generator (make_levels.py); imported, not run.

Every chapter looks down +Z from the player's firing posts at its south end. A layout names:
- posts: the player's firing positions ("A" at the south end, "B" further in), each with three cover points
  for the player (left, middle, right) and four mercenary points, and the cover that shields them;
- spots: enemy fighting positions, each with the cover in front of it (towards the player);
- snipers: far positions with a long view; lanes: open ground where vehicles drive; stage: where a boss or a
  VIP makes its entrance, with the close-up camera's place; hostages: where captives are held;
- entries: where enemies come on (alleys, doors, gaps between containers, a gate);
- patrols: walking rounds for the stealth opening; slots: free places for a level's oil drums, road blocks and
  blocks; fixed: the destructible objects that belong to the place itself (in the scene, for every level).
All points stand on open ground, at least a metre from any collider, so they are on the walkable area.
"""

# The battle camera's points around the player (world offsets from the player's feet; the aim point lies forwardOffset
# further on) and its fields of view. The camera stands a metre beside the player, so that while aiming the player's
# own figure keeps to the side of the screen and leaves its middle, where the cross-hair and the enemies are, clear.
# The level generator measures what a person sees from the firing points with these figures.
CAMERA = {"fixedCameraOffsetLeft": (1.0, 1.7, -3.0), "fixedCameraOffsetRight": (-1.0, 1.7, -3.0), "forwardOffset": 1.0,
          "fovDefault": 60.0, "fovNormalAttack": 30.0, "fovSnipeAttack": 10.0}

# Cover kinds in front of an enemy spot: prop template and its rotation (the prop's long side across Z). Every kind
# used for a spot is lower than a standing enemy, so an enemy behind it can always be hit.
COVER = {
    "sandbags": ("Sandbags", 0), "concrete": ("ConcreteCover", 0), "crate": ("CrateWood", 10), "crates": ("CrateMetal", 0),
    "car": ("Car", 90), "car2": ("Car2", 90), "car3": ("Car3", 90), "wreck": ("CarWreck", 80), "van": ("Van", 90), "walllow": ("WallLow", 0),
    "pallet": ("Pallet", 0), "forklift": ("Forklift", 90), "hesco": ("Hesco", 0), "jeep": ("Jeep", 90), "rock": ("Rock", 0),
    "bench": ("Bench", 0), "fuel": ("FuelTank", 0),
}
# How far behind the cover's centre the enemy stands (the cover's half depth plus room for the walker).
BEHIND = {"sandbags": 1.45, "concrete": 1.65, "crate": 1.6, "crates": 1.6, "car": 2.45, "car2": 2.45, "car3": 2.45, "wreck": 2.5, "van": 2.6,
          "walllow": 1.35, "pallet": 1.6, "forklift": 2.2, "hesco": 1.6, "jeep": 2.6, "rock": 2.0, "bench": 1.45, "fuel": 2.4}

TOWN = {
    "scene": "Scene_Chapter1",
    "fixed": [("OilDrum", -7.0, -9.5, 0), ("OilDrum", 7.2, 22.0, 0), ("RoadBlock", 0.5, 46.5, 0), ("OilDrum", -7.1, 40.0, 0)],
    "title": "town street",
    "posts": {
        "A": {"z": -14.4, "points": [(-4.0, "Right"), (0.0, "Left"), (4.0, "Left")], "birth": 1,
              "cover": [("Sandbags", -4.0, -12.9, 0), ("ConcreteCover", 0.0, -12.8, 180), ("Car", 4.3, -12.0, 90)],
              "mercs": [(-6.8, -14.6), (6.8, -15.2), (-2.0, -17.2), (2.0, -17.2)],
              "merc_cover": [("CrateWood", -6.8, -13.2, 0), ("WallLow", 6.6, -13.4, 0)]},
        "B": {"z": 3.6, "points": [(-3.5, "Right"), (0.5, "Left"), (4.5, "Left")], "birth": 1,
              "cover": [("Sandbags", -3.5, 5.0, 0), ("RoadBlock", 0.5, 5.0, 0), ("Sandbags", 4.5, 5.0, 0)],
              "mercs": [(-6.6, 3.2), (6.8, 3.0), (-1.5, 1.6), (2.5, 1.6)],
              "merc_cover": [("CrateMetal", -6.6, 4.6, 0), ("CrateWood", 6.8, 4.4, 0)]},
    },
    "spots": [("sandbags", -3.5, -1.5), ("crate", 4.0, 0.5), ("sandbags", 3.2, 8.0), ("crates", -5.0, 11.5), ("wreck", 1.0, 14.5), ("concrete", 5.0, 18.0),
              ("sandbags", -2.5, 21.5), ("car2", 3.0, 25.0), ("concrete", -4.5, 28.5), ("car3", 0.5, 32.0), ("sandbags", 4.6, 35.5),
              ("crate", -1.5, 38.5), ("bench", -5.2, 41.5), ("car2", 3.5, 43.0)],
    "snipers": [(-6.4, 46.5), (6.0, 47.0), (0.0, 49.0)],
    "lanes": [[(0.0, 50.0), (-0.5, 40.5), (1.0, 27.0)], [(2.0, 50.0), (0.0, 40.5), (-3.0, 30.5)]],
    "stage": {"spot": (0.0, 44.5), "entry": (0.0, 50.5), "camera": (0.0, 2.2, 39.5)},
    "hostages": [(-6.4, 24.0), (6.4, 30.0), (-6.4, 37.0), (6.5, 15.0)],
    "entries": [(-8.8, -3.0), (8.8, 2.5), (-8.8, 9.0), (8.8, 13.5), (-8.8, 20.0), (8.8, 24.5), (-8.8, 31.0), (8.8, 35.5), (-5.0, 50.5), (3.0, 51.5)],
    "patrols": [[(-5.5, 16.0), (-6.0, 25.5), (-3.0, 30.5)], [(5.6, 20.0), (5.6, 10.0), (1.0, 6.5)], [(-1.0, 34.0), (3.5, 38.5), (-3.0, 44.0)],
                [(6.0, 28.0), (2.0, 20.0)], [(-6.0, 6.0), (-2.5, 13.0)]],
    "slots": [(-1.5, 7.0), (6.2, 12.0), (-5.5, 18.5), (2.0, 17.5), (-4.0, 24.5), (5.0, 26.0), (-3.0, 33.5), (1.8, 36.5), (-5.0, 45.0), (6.0, 38.0),
              (-6.2, 33.0), (6.5, 0.5)],
}

HARBOUR = {
    "scene": "Scene_Chapter2",
    "fixed": [("OilDrum", -16.0, 12.0, 0), ("OilDrum", 16.2, 26.0, 0), ("OilDrum", 10.0, 41.5, 0), ("RoadBlock", -3.0, -7.5, 0)],
    "title": "harbour",
    "posts": {
        "A": {"z": -14.4, "points": [(-5.0, "Right"), (-0.5, "Left"), (4.0, "Left")], "birth": 1,
              "cover": [("CrateMetal", -5.0, -13.0, 0), ("ConcreteCover", -0.5, -12.8, 180), ("Pallet", 4.0, -13.0, 0)],
              "mercs": [(-8.5, -14.8), (8.0, -14.8), (-2.8, -17.4), (2.0, -17.4)],
              "merc_cover": [("Pallet", -8.5, -13.3, 0), ("CrateWood", 8.0, -13.3, 0)]},
        "B": {"z": 1.6, "points": [(-6.0, "Right"), (-1.0, "Left"), (3.5, "Left")], "birth": 1,
              "cover": [("Sandbags", -6.0, 3.0, 0), ("CrateMetal", -1.0, 3.0, 0), ("ConcreteCover", 3.5, 3.2, 180)],
              "mercs": [(-9.0, 1.2), (7.0, 1.2), (-3.5, -1.0), (1.2, -1.0)],
              "merc_cover": [("CrateWood", -9.0, 2.6, 0), ("Pallet", 7.0, 2.6, 0)]},
    },
    "spots": [("pallet", -6.5, -4.0), ("crates", 5.5, -2.0), ("crates", 6.5, 7.5), ("concrete", -1.0, 10.0), ("sandbags", 9.5, 13.5), ("pallet", -10.5, 15.5),
              ("concrete", 2.0, 17.5), ("crate", -4.5, 21.0), ("crates", 7.5, 23.5), ("pallet", -9.5, 27.0), ("sandbags", 0.5, 29.0),
              ("concrete", 10.5, 31.5), ("crate", -5.0, 33.5), ("pallet", 4.5, 36.0)],
    "snipers": [(-12.5, 39.0), (13.0, 38.5), (0.0, 39.5)],
    "lanes": [[(-14.0, 38.0), (-6.0, 26.0), (-2.0, 16.0)], [(14.0, 38.0), (12.0, 24.0), (4.0, 14.0)]],
    "stage": {"spot": (-1.5, 38.0), "entry": (-16.0, 39.5), "camera": (-1.5, 2.4, 33.0)},
    "hostages": [(-13.0, 22.5), (12.5, 19.0), (3.5, 39.5), (-13.0, 33.0)],
    "entries": [(-16.5, 4.0), (16.5, 8.0), (-16.5, 18.0), (16.5, 20.0), (-16.5, 30.0), (16.5, 33.0), (-8.0, 40.0), (8.0, 40.0), (0.5, 24.5), (-3.0, 14.5)],
    "patrols": [[(-12.0, 10.0), (-12.0, 20.0), (-7.0, 24.5)], [(12.0, 28.0), (12.0, 17.0), (8.0, 11.0)], [(-6.0, 38.5), (6.0, 38.5)],
                [(2.5, 21.5), (-2.0, 25.0)], [(-3.5, 6.5), (3.5, 4.5)]],
    "slots": [(-4.0, 9.0), (3.5, 11.5), (-7.5, 12.5), (11.0, 10.0), (-1.5, 19.5), (5.0, 20.0), (-12.0, 25.0), (3.0, 26.0), (-7.0, 30.5), (7.0, 34.0),
              (-1.0, 35.5), (12.5, 36.0)],
}

DESERT = {
    "scene": "Scene_Chapter3",
    "fixed": [("OilDrum", -15.5, 8.0, 0), ("OilDrum", 15.5, 22.0, 0), ("RoadBlock", -2.0, 47.0, 0), ("OilDrum", 14.0, 46.0, 0)],
    "title": "desert base",
    "posts": {
        "A": {"z": -14.4, "points": [(-4.5, "Right"), (0.0, "Left"), (4.5, "Left")], "birth": 1,
              "cover": [("Rock", -4.5, -12.4, 0), ("Sandbags", 0.0, -12.9, 0), ("Hesco", 4.5, -12.9, 0)],
              "mercs": [(-8.0, -14.8), (8.2, -14.8), (-2.3, -17.4), (2.3, -17.4)],
              "merc_cover": [("Sandbags", -8.0, -13.3, 0), ("Rock", 8.2, -12.8, 0)]},
        "B": {"z": 4.6, "points": [(-5.0, "Right"), (0.0, "Left"), (5.0, "Left")], "birth": 1,
              "cover": [("Hesco", -5.0, 6.0, 0), ("Sandbags", 0.0, 6.0, 0), ("Sandbags", 5.0, 6.0, 0)],
              "mercs": [(-9.0, 4.2), (8.8, 4.2), (-2.5, 2.0), (2.5, 2.0)],
              "merc_cover": [("Sandbags", -9.0, 5.6, 0), ("CrateMetal", 8.8, 5.6, 0)]},
    },
    "spots": [("rock", -6.5, -2.0), ("sandbags", 5.5, -1.0), ("rock", -1.5, 10.0), ("hesco", 8.0, 12.0), ("crates", -8.5, 14.5),
              ("sandbags", 1.5, 17.0), ("crates", -4.0, 21.0), ("concrete", 7.0, 23.5), ("hesco", -9.0, 27.0), ("concrete", 2.0, 29.5),
              ("sandbags", 9.5, 32.5), ("crate", -3.5, 34.5), ("concrete", 4.0, 38.0)],
    "snipers": [(-11.5, 41.5), (11.5, 42.0), (0.5, 44.5)],
    "lanes": [[(0.0, 48.0), (0.0, 36.0), (-3.0, 25.0)], [(-14.0, 44.0), (-8.0, 32.0), (-5.0, 24.0)]],
    "stage": {"spot": (0.5, 41.5), "entry": (0.0, 48.5), "camera": (0.5, 2.4, 36.5)},
    "hostages": [(-13.0, 19.5), (12.5, 26.5), (-6.5, 40.5), (13.0, 15.0)],
    "entries": [(-16.0, 0.0), (16.0, 3.0), (-16.0, 12.0), (16.0, 16.0), (-16.0, 24.0), (16.0, 29.0), (-5.0, 48.5), (5.0, 48.5), (-12.0, 36.5), (12.5, 36.0)],
    "patrols": [[(-12.0, 8.0), (-12.0, 22.0), (-6.0, 25.0)], [(12.5, 30.0), (12.5, 19.0), (6.0, 15.5)], [(-4.0, 44.0), (6.0, 44.0)],
                [(3.5, 25.0), (0.0, 20.0)], [(-2.0, 4.0), (3.0, 1.0)]],
    "slots": [(-5.0, 9.0), (3.0, 11.5), (-10.5, 10.0), (11.5, 9.5), (-1.0, 14.0), (5.5, 19.0), (-11.0, 20.0), (-0.5, 24.0), (-6.0, 30.0), (6.0, 34.0),
              (-0.5, 32.0), (10.0, 39.0)],
}

CHAPTERS = {"Scene_Chapter1": TOWN, "Scene_Chapter2": HARBOUR, "Scene_Chapter3": DESERT}


def cover_of(kind, x, z):
    """The prop and rotation in front of an enemy spot at (x, z)."""
    prop, rot = COVER[kind]
    return prop, x, z - BEHIND[kind], rot

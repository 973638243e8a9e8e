"""The recommended power of a level by its place in the campaign, shared by tools/content/gen_tables.py (the level
table's RecommandPower and the enemies' blasts) and tools/battle/make_levels.py (the level of the enemies). Not run on
its own.

The enemies of a level follow the power the table recommends (tools/battle/make_levels.py reads it), so a level held
down by table_power meets its player with enemies of his strength.

A place is 1 for the first normal level, 30 for the last one, 31..60 on the second difficulty, 61..90 on the third
(a dungeon round sits at a place of its own among them). The power grows by 12 % a level while the default weapons
and equipment can still be raised to meet it (up to place KNEE), then by a smaller step, to TOP at place 90: about
what role level 60, equipment 60, a top-rank weapon and four mercenaries at level 60 give (~25,800), with some slack.
The enemies' level rises with it: as on the 12 % scale (level 1 at place 1, about 1.1 a place) up to KNEE, then evenly to
TOP_LEVEL at place 90, the top level of the role, the weapons and the equipment: beyond it the enemies would outgrow the
strongest archive a player can have.
"""
import math

BASE, STEP, KNEE, LAST, TOP, TOP_LEVEL = 300.0, 1.12, 23, 90, 20000.0, 60
KNEE_POWER = BASE * STEP ** (KNEE - 1)
LATE_STEP = (TOP / KNEE_POWER) ** (1.0 / (LAST - KNEE))


def recommended(place):
    """The recommended power (an integer) at a place, which may be fractional."""
    if place <= KNEE:
        return int(BASE * STEP ** (place - 1))
    return int(KNEE_POWER * LATE_STEP ** (place - KNEE))


# A new team (the default save's role, weapons and equipment, no mercenary) has a power of 254. Over the first chapter
# the table asks for no more than such a player has grown to by each level, winning the ones before and putting the
# winnings into equipment and weapon levels (about 20 a level); the curve takes over after it.
NEW_TEAM, EARLY, EARLY_GAIN = 250, 10, 20


def table_power(place):
    """The power the level table recommends at a place: the curve, held down over the first chapter."""
    if place <= EARLY:
        return min(recommended(place), NEW_TEAM + EARLY_GAIN * max(0, int(place) - 2))
    return recommended(place)


def place_of(power):
    """The place whose recommended power this is (the inverse of recommended, to a fraction of a place)."""
    p = max(BASE, float(power))
    if p <= int(KNEE_POWER):
        return 1 + math.log(p / BASE) / math.log(STEP)
    return KNEE + math.log(p / KNEE_POWER) / math.log(LATE_STEP)


def enemy_level(power):
    """Enemies' level 1..TOP_LEVEL for a level of this recommended power."""
    place = place_of(power)
    if abs(place - round(place)) < 0.01:
        place = round(place)

    def early(at):
        # the 12 % scale's own integer powers, so the early levels keep exactly the enemies they were tuned with
        p = max(BASE, float(int(BASE * STEP ** (at - 1))))
        return 1 + round(99 * math.log(p / BASE) / math.log(int(BASE * STEP ** (LAST - 1)) / BASE))
    if place <= KNEE:
        return max(1, early(place))
    knee = early(KNEE)
    return min(TOP_LEVEL, knee + round((TOP_LEVEL - knee) * (place - KNEE) / (LAST - KNEE)))


def enemy_blast(place):
    """How many times its first-level strength an enemy grenade or rocket strikes at a place: 0.3 a place while the
    player's hit points and armour still grow with the role and the equipment (up to KNEE, where both are at their top
    at the recommended power), then only as the enemies' own level rises, as their guns do, so that the blasts do not
    outgrow a player whose defence no longer grows."""
    if place <= KNEE:
        return 1 + 0.3 * (place - 1)
    knee = enemy_level(recommended(KNEE))
    return 1 + 0.3 * (KNEE - 1) + 0.27 * (enemy_level(recommended(place)) - knee)


# The top of the player's defence: role level 60 (5 a level above the first) and the five pieces of equipment at
# level 60 (30 at the start, 7 a level).
DEF_TOP = 5 * (TOP_LEVEL - 1) + 30 + 7 * TOP_LEVEL


def player_defence(place):
    """The defence of a player whose team has the recommended power of a place: about a fifth of the power while the
    role and the equipment still grow (from ~50 at the first level), then their top."""
    return min(DEF_TOP, 0.21 * recommended(place))


def blast_felt(place):
    """The share of a blast's value a player at the recommended power of a place used to feel when his defence still
    cut grenades and rockets (100 / (defence + 99) against a launcher's pierce of 1). A blast now strikes with its
    full value, so the enemies' blast values are this share of what they were: each level plays as it was tuned."""
    return 100.0 / (player_defence(place) + 99.0)


#!/usr/bin/env python3
"""Tick profile by system from `perf script -F ip,sym,dso` of the battle tool.

Reads the samples on stdin, names the frames of precompiled code from the .ni.r2rmap files beside each dll (publish
with -p:PublishReadyToRunEmitSymbols=true), keeps the samples taken inside Simulation.Update and gives each to the
innermost frame that belongs to a system. Prints each system's share, then the methods that own the most samples
(the innermost simulation method of each sample, which takes the runtime's stubs and library code it called).
"""
import bisect
import collections
import os
import re
import struct
import sys

SYSTEMS = [
    ("queries", r"World::(GetVisibleEntities|EntityIsVisible|IsVisibleWithin|IsIn\w*Range|IsInRange|IsInConeAndSight"
                r"|EntityIsInMinimumAngle|EntityIsVisibleIn\w+|IsInLineOfSight|TouchingSegment|EntitiesTouchingSegment"
                r"|GetEntitiesInSphere|SortTargets\w*|FindEntityById|Places)|TargetOrder::Compare|Squad::Find\w+"
                r"|FilterVisibleEntities|Utils::Quicksort"),
    ("collisions", r"World::(ResolveCollisions|ResolvePair|BoxesMeet|TakeExtents|Extent)|CollisionPair::"),
    ("movement", r"Entity::Move\(|RigidBody::|Entity::Translate"),
    # The walks over the entity list themselves (precompiled code inlines the world's into the simulation's).
    ("passes", r"World::(MoveAllEntities|ThinkAllEntities)|Simulation::ThinkAllEntities"),
    ("AI", r"AIPlayer::|AIGoal|Vornel\.Sim\.AI\w+|ThinkAIPlayers"),
    ("attacks", r"Vornel\.Sim\.Attack::|ContinuouslyAttack|Explode\w*|Track\w+::|FireInfo"),
    ("events", r"AddSimEvent|SimEventUtils|SimulationUpdate::|\w+Event::"),
    ("match", r"Simulation\+\w+State::|Simulation::(UpdatePlayers|Check\w+|ExecutePendingActions|ExecutePlayCard)"),
    ("behaviours", r"Entity::Think|Machine::|SearchForTargetAndAttack|MoveTowards|MoveStop|ReachAndAttack|WaitForCapture"
                   r"|CrossMiddle|LifeCycle|Behaviour|Economy|State::|UponDeath"),
]
SYSTEMS = [(name, re.compile(rx)) for name, rx in SYSTEMS]
FRAME = re.compile(r"^\s+([0-9a-f]+) (.*) \((\S+)\)$")
_maps = {}


def r2r_map(dll):
    """(sections, starts, entries) of the dll's R2R map, or None."""
    if dll not in _maps:
        _maps[dll] = None
        path = dll[:-4] + ".ni.r2rmap"
        if os.path.exists(path):
            with open(dll, "rb") as f:
                d = f.read()
            pe = struct.unpack_from("<I", d, 0x3C)[0]
            count = struct.unpack_from("<H", d, pe + 6)[0]
            optional = struct.unpack_from("<H", d, pe + 20)[0]
            sections = []
            for i in range(count):
                _, _, va, raw_size, raw_ptr = struct.unpack_from("<8sIIII", d, pe + 24 + optional + 40 * i)
                sections.append((raw_ptr, raw_size, va))
            entries = []
            with open(path) as f:
                for line in f:
                    p = line.rstrip("\n").split(" ", 2)
                    if len(p) == 3 and int(p[0], 16) < 0xF0000000:
                        entries.append((int(p[0], 16), int(p[1], 16), p[2]))
            entries.sort()
            _maps[dll] = (sections, [e[0] for e in entries], entries)
    return _maps[dll]


def name(line):
    m = FRAME.match(line)
    if not m:
        return None
    address, symbol, dso = m.groups()
    if symbol == "[unknown]" and dso.endswith(".dll"):
        info = r2r_map(dso)
        if info:
            sections, starts, entries = info
            offset = int(address, 16)
            for raw_ptr, raw_size, va in sections:
                if raw_ptr <= offset < raw_ptr + raw_size:
                    rva = offset - raw_ptr + va
                    i = bisect.bisect_right(starts, rva) - 1
                    if i >= 0 and rva < entries[i][0] + entries[i][1]:
                        return entries[i][2]
        return "[unknown] " + os.path.basename(dso)
    return re.sub(r"\+0x[0-9a-f]+$", "", symbol)


def main():
    systems = collections.Counter()
    owners = collections.Counter()
    total = 0
    frames = []

    def flush():
        nonlocal total
        if not frames or not any("Simulation::Update(" in f for f in frames):
            return
        total += 1
        system = "other"
        for f in frames:
            hit = next((n for n, rx in SYSTEMS if rx.search(f)), None)
            if hit:
                system = hit
                break
        systems[system] += 1
        owner = next((f for f in frames if "Vornel.Sim." in f and "[System." not in f and not f.startswith("stub")), "?")
        owners[re.sub(r"\(.*", "", owner)] += 1

    for line in sys.stdin:
        if not line.strip():
            flush()
            frames.clear()
            continue
        n = name(line)
        if n:
            frames.append(n)
    flush()
    if total == 0:
        print("no samples inside Simulation.Update")
        return
    print(f"{total} samples inside Simulation.Update")
    for system, n in systems.most_common():
        print(f"  {system:12s} {100.0 * n / total:5.1f}%")
    print("methods owning the most samples:")
    for owner, n in owners.most_common(int(sys.argv[1]) if len(sys.argv) > 1 else 15):
        print(f"  {100.0 * n / total:5.1f}% {owner}")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Instructions of compiled code in a callgrind file, and the methods with the most.

Usage: compiled-instructions.py CALLGRIND_OUT [TOP]

Code compiled at run time has no symbols, so callgrind lists it as [???]; the runtime's perf map
(DOTNET_PerfMapEnabled=1, /tmp/perf-PID.map) names the addresses. The runtime's and the JIT's own libraries are left
out of the total: the compile at load on several threads moves their count from run to run.
"""
import bisect
import re
import subprocess
import sys

out = sys.argv[1]
top = int(sys.argv[2]) if len(sys.argv) > 2 else 0
ann = subprocess.run(['callgrind_annotate', '--threshold=100', out], capture_output=True, text=True, check=True).stdout
pid = re.search(r'PID (\d+)', ann).group(1)
ranges = []
try:
    for line in open(f'/tmp/perf-{pid}.map'):
        start, length, name = line.rstrip('\n').split(' ', 2)
        ranges.append((int(start, 16), int(length, 16), re.sub(r'\[.*?\] ', '', name)))
except FileNotFoundError:
    pass
ranges.sort()
starts = [r[0] for r in ranges]


def name(address):
    i = bisect.bisect_right(starts, address) - 1
    return ranges[i][2] if i >= 0 and address < ranges[i][0] + ranges[i][1] else hex(address)


total = 0
methods = {}
for m in re.finditer(r'^\s*([\d,]+) \([ \d.]+%\)\s+\?\?\?:(0x[0-9a-f]+)\S* \[\?\?\?\]$', ann, re.M):
    n = int(m.group(1).replace(',', ''))
    total += n
    key = name(int(m.group(2), 16))
    methods[key] = methods.get(key, 0) + n
print(f'compiled code: {total:,} instructions')
for key, n in sorted(methods.items(), key=lambda kv: -kv[1])[:top]:
    print(f'{n:>14,}  {key[:140]}')

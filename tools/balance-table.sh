#!/usr/bin/env bash
# Win table of AI-against-AI battles: for each pair of factions, the wins of each side and the ties
# over COUNT seeds, from the battle tool's JSON lines.
# usage: tools/balance-table.sh [--mode 1v1|2v2|3v3] [--map NAME] [--seed N] [--count N] [--skill 0-4]
set -euo pipefail
cd "$(dirname "$0")/.."
mode=1v1 map=forest seed=1 count=30 skill=3
while [ $# -gt 0 ]; do
  case "$1" in
    --mode) mode=$2 ;; --map) map=$2 ;; --seed) seed=$2 ;; --count) count=$2 ;; --skill) skill=$2 ;;
    *) echo "unknown option: $1" >&2; exit 2 ;;
  esac
  shift 2
done
dotnet build -c Release tools/Vornel.Battle >/dev/null
tool=tools/Vornel.Battle/bin/Release/net10.0/Vornel.Battle
echo "mode $mode, map $map, seeds $seed..$((seed + count - 1)), skill $skill"
printf '%-12s %6s %6s %6s %8s\n' pair "A wins" "B wins" ties "median t"
for pair in blue,red blue,black red,black; do
  "$tool" --mode "$mode" --map "$map" --factions "$pair" --seed "$seed" --count "$count" --skill "$skill" |
    awk -v pair="$pair" '
      { if ($0 ~ /"winner":"TeamA"/) a++; else if ($0 ~ /"winner":"TeamB"/) b++; else t++
        match($0, /"ticks":[0-9]+/); ticks[n++] = substr($0, RSTART + 8, RLENGTH - 8) + 0 }
      END { for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (ticks[j] < ticks[i]) { x = ticks[i]; ticks[i] = ticks[j]; ticks[j] = x }
            printf "%-12s %6d %6d %6d %8d\n", pair, a, b, t, ticks[int(n / 2)] }'
done

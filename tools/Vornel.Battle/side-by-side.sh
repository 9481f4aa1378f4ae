#!/usr/bin/env bash
# Runs two published builds of the battle tool in turns on the same battles (1v1 seeds 1-12, 3v3 seeds 20-25,
# each set in one process) and prints each battle's median speed for both, their ratio and whether every hash
# agrees. Usage: side-by-side.sh OLD_DIR NEW_DIR [ROUNDS] [DATA_DIR]
set -euo pipefail
old=$1 new=$2 rounds=${3:-5}
data=${4:-$(cd "$(dirname "$0")/../.." && pwd)/content/data}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
run() { # build round
  "$1/Vornel.Battle" --mode 1v1 --seed 1 --count 12 --data "$data" >>"$out/$(basename "$1").$2"
  "$1/Vornel.Battle" --mode 3v3 --seed 20 --count 6 --data "$data" >>"$out/$(basename "$1").$2"
}
[ "$(basename "$old")" != "$(basename "$new")" ] || { echo "the two folders need different names" >&2; exit 2; }
uptime
for ((r = 1; r <= rounds; r++)); do
  if ((r % 2)); then run "$old" "$r"; run "$new" "$r"; else run "$new" "$r"; run "$old" "$r"; fi
done
uptime
# One line per battle and build: mode seed hash speed.
for b in "$old" "$new"; do
  cat "$out/$(basename "$b")".* | sed -E 's/.*"mode":"([^"]*)".*"seed":([0-9]+).*"hash":"([^"]*)".*"speed":([0-9.]+).*"allocPerTick":([0-9.]+).*/\1 \2 \3 \4 \5/' \
    | sed "s|^|$(basename "$b") |"
done | awk -v o="$(basename "$old")" -v n="$(basename "$new")" '
  { k = $2 " " $3; keys[k] = 1; s[$1, k, ++c[$1, k]] = $5; h[$1, k] = h[$1, k] == "" || h[$1, k] == $4 ? $4 : "MIXED"
    if ($6 > 0) alloc[$1, k] = $6 }
  function med(b, k,   m, i, j, t, a) { m = c[b, k]; for (i = 1; i <= m; i++) a[i] = s[b, k, i]
    for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return m % 2 ? a[(m + 1) / 2] : (a[m / 2] + a[m / 2 + 1]) / 2 }
  END { printf "%-10s %8s %8s %6s %s\n", "battle", o, n, "ratio", "hash"
    split("1v1 3v3", modes, " ")
    for (mi = 1; mi <= 2; mi++) for (seed = 0; seed < 100; seed++) { k = modes[mi] " " seed; if (!(k in keys)) continue
      mo = med(o, k); mn = med(n, k); same = h[o, k] == h[n, k] && h[o, k] != "MIXED" ? "same" : "DIFFERS"
      printf "%-10s %8.0f %8.0f %6.2f %s%s\n", k, mo, mn, mn / mo, same, (alloc[o, k] alloc[n, k]) != "" ? " ALLOCATES" : ""
      sum[mi, "o"] += log(mo); sum[mi, "n"] += log(mn); cnt[mi]++ }
    for (mi = 1; mi <= 2; mi++) printf "%-10s %8.0f %8.0f %6.2f (geometric means)\n", modes[mi],
      exp(sum[mi, "o"] / cnt[mi]), exp(sum[mi, "n"] / cnt[mi]), exp((sum[mi, "n"] - sum[mi, "o"]) / cnt[mi]) }'

#!/usr/bin/env bash
# The endless bot plays seeded random levels headlessly, four processes at a time, and counts the finishes.
# Usage: bench/random-levels-bot.sh [first-seed] [last-seed]   (default 1..200; build Release first)
set -u
first=${1:-1}
last=${2:-200}
here=$(cd "$(dirname "$0")/.." && pwd)
game="$here/src/Brivolt.Desktop/bin/Release/net10.0/Brivolt.dll"
[ -f "$game" ] || { echo "build the game first: dotnet build Brivolt.slnx -c Release" >&2; exit 1; }
out=$(mktemp -d)
play() {
    local seed=$1 data
    data=$(mktemp -d)
    dotnet "$GAME" --headless --scene RandomLevels --autoplay --seed "$seed" --data-dir "$data" >"$OUT/$seed.txt" 2>&1
    rm -rf "$data"
}
export -f play
export GAME="$game" OUT="$out"
seq "$first" "$last" | xargs -P 4 -I{} bash -c 'play {}'
finished=0 total=0
for seed in $(seq "$first" "$last"); do
    total=$((total + 1))
    word=$(grep '^result:' "$out/$seed.txt" | tail -1 | cut -d' ' -f2)
    if [ "$word" = finished ]; then finished=$((finished + 1)); continue; fi
    piece=$(grep 'the level ended on:' "$out/$seed.txt" | sed 's/.*ended on: //')
    echo "seed $seed: ${word:-no result} ${piece}"
done
echo "finished $finished of $total"
rm -rf "$out"

#!/usr/bin/env bash
# The renderer's yardstick: the game's p50 frame against bare raylib drawing the same meshes.
# Runs the game once to dump a frame (--dump-frame), then the game (--frame-stats) and bench/RenderProbe (the
# dump) interleaved, three times each, and prints every line and the ratio of their median p50 frame times.
# Usage: bench/render-ratio.sh [--data-dir DIR] [--width W] [--height H] [--frames N] [--dump-at F] [--game EXE] [--vs EXE] [--no-build]
#   --data-dir  a data folder to copy for every run (its settings.json's "LevelIndex" picks the level; 0 is level 1)
#   --frames    frames per measured run, the first 60 not counted (default 600)
#   --dump-at   the autoplayed frame the probe draws (default 400: level 1's opening sweep is over by then)
#   --game      the game's executable (default: the Release build of src/Desktop)
#   --vs        another build of the game (an older one, say), run in the same rounds: its ratio is printed too
# Without a DISPLAY every window runs under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

data="" vs="" width=540 height=960 frames=600 dump_at=400 build=1 game=src/Desktop/bin/Release/net10.0/CoinTower.Desktop
while [ $# -gt 0 ]; do
  case "$1" in
    --data-dir) data="$2"; shift 2 ;;
    --width) width="$2"; shift 2 ;;
    --height) height="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --dump-at) dump_at="$2"; shift 2 ;;
    --game) game="$2"; shift 2 ;;
    --vs) vs="$2"; shift 2 ;;
    --no-build) build=0; shift ;;
    *) echo "render-ratio: unknown option '$1'" >&2; exit 2 ;;
  esac
done

if [ "$build" = 1 ]; then
  dotnet build src/Desktop -c Release --nologo -v q >&2
  dotnet build bench/RenderProbe -c Release --nologo -v q >&2
fi
probe=bench/RenderProbe/bin/Release/net10.0/RenderProbe
window=()
if [ -z "${DISPLAY:-}" ]; then window=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi

work=$(mktemp -d /tmp/render-ratio.XXXXXX)
trap 'rm -rf "$work"' EXIT
# Every run starts from the same data: a level finished in one run must not move the next one on.
fresh() {
  rm -rf "$work/data"
  if [ -n "$data" ]; then cp -r "$data" "$work/data"; else mkdir -p "$work/data"; fi
  echo "$work/data"
}

"${window[@]}" "$game" --autoplay --frames "$dump_at" --dump-frame "$work/frame.json" \
  --width "$width" --height "$height" --data-dir "$(fresh)" > /dev/null 2> "$work/dump.log"
[ -s "$work/frame.json" ] || { echo "render-ratio: the game wrote no frame dump (see below)" >&2; cat "$work/dump.log" >&2; exit 1; }

p50() { grep -o '"p50Ms":[0-9.]*' <<< "$1" | cut -d: -f2; }
game_p50=() probe_p50=() vs_p50=()
for run in 1 2 3; do
  if [ -n "$vs" ]; then
    line=$("${window[@]}" "$vs" --autoplay --frame-stats "$frames" --width "$width" --height "$height" --data-dir "$(fresh)" 2> /dev/null | tail -n 1)
    echo "vs    $run $line"
    vs_p50+=("$(p50 "$line")")
  fi
  line=$("${window[@]}" "$game" --autoplay --frame-stats "$frames" --width "$width" --height "$height" --data-dir "$(fresh)" 2> /dev/null | tail -n 1)
  echo "game  $run $line"
  game_p50+=("$(p50 "$line")")
  line=$("${window[@]}" "$probe" "$work/frame.json" --frame-stats "$frames" 2> /dev/null | tail -n 1)
  echo "probe $run $line"
  probe_p50+=("$(p50 "$line")")
done

median() { printf '%s\n' "$@" | sort -g | sed -n 2p; }
g=$(median "${game_p50[@]}") p=$(median "${probe_p50[@]}")
awk -v g="$g" -v p="$p" -v w="$width" -v h="$height" \
  'BEGIN { printf "p50 game %.3f ms, probe %.3f ms at %dx%d: ratio game/probe %.2f\n", g, p, w, h, g / p }'
if [ -n "$vs" ]; then
  v=$(median "${vs_p50[@]}")
  awk -v v="$v" -v p="$p" 'BEGIN { printf "p50 vs %.3f ms: ratio vs/probe %.2f\n", v, v / p }'
fi

#!/usr/bin/env bash
# The window's frame figures, the game beside an empty window with the same settings, measured in
# turns in one session so that both see the same load on the machine.
#
#   tools/window-bench.sh [--seconds S] [--runs N] [--cases LIST] [--game DLL]
#
# LIST is comma-separated from title-720, round-720, title-1080, round-1080 (default: all four).
# Every case runs capped (the game's 300 fps step) and --uncapped, the game and --bench-empty
# alternating, N times each (default 3, S = 12 seconds). 720p is the 1280x720 window, 1080p is
# borderless fullscreen on the 1920x1080 screen. "round" is a round held at its hard cap: --hold
# with the bot playing the rapid gun, triple shot, fire-rate boost and burn. Needs Xvfb; it starts
# its own screen. Prints one line per run (the summary's frame figures) and the medians of each
# case with the ratio of uncapped fps to the empty window's.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=12
runs=3
cases=title-720,round-720,title-1080,round-1080
game=""
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --cases) cases="$2"; shift 2 ;;
    --game) game="$2"; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
    *) echo "window-bench: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

if ! command -v Xvfb >/dev/null 2>&1; then
  echo "window-bench: Xvfb is not installed (Debian: apt-get install xvfb)" >&2
  exit 2
fi

if [ -z "$game" ]; then
  dotnet build src/RecoilTide.Desktop -c Release -v q -nologo >/dev/null
  game="src/RecoilTide.Desktop/bin/Release/net10.0/RecoilTide.Desktop.dll"
fi

display=":$((RANDOM % 400 + 500))"
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
sleep 1
export DISPLAY="$display"

# one run: prints "fps p50 p99 max firstFrame"
run() {
  local data
  data="$(mktemp -d)"
  local line
  line="$(dotnet "$game" --data-dir "$data" --mute --seconds "$seconds" "$@" 2>/dev/null | grep '^{' | tail -1)"
  rm -rf "$data"
  python3 -c 'import json,sys; s=json.loads(sys.argv[1]); print("%.1f %.2f %.2f %.2f %.3f" % (s.get("steadyFramesPerSecond", s["framesPerSecond"]), s.get("frameMsP50",0), s.get("frameMsP99",0), s.get("frameMsMax",0), s.get("firstFrameSeconds",0)))' "$line"
}

median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

IFS=, read -r -a list <<< "$cases"
for c in "${list[@]}"; do
  case "$c" in
    title-720) size=(--windowed); scene=() ;;
    round-720) size=(--windowed); scene=(round) ;;
    title-1080) size=(--fullscreen); scene=() ;;
    round-1080) size=(--fullscreen); scene=(round) ;;
    *) echo "window-bench: unknown case $c" >&2; exit 2 ;;
  esac
  if [ ${#scene[@]} -gt 0 ]; then
    # the bot must fire for the round to be busy: plain --autoplay, with the heaviest gun
    scene=(--hold --autoplay --gun Rapid --equip TripleShot,FireRateBoost,Burn --seed 7)
  fi
  for cap in capped uncapped; do
    flags=("${size[@]}")
    [ "$cap" = uncapped ] && flags+=(--uncapped)
    : > /tmp/window-bench.$$.game; : > /tmp/window-bench.$$.empty
    for ((i = 1; i <= runs; i++)); do
      g="$(run "${flags[@]}" "${scene[@]}")"; echo "$c $cap game  $g"; echo "$g" >> /tmp/window-bench.$$.game
      e="$(run "${flags[@]}" --bench-empty)"; echo "$c $cap empty $e"; echo "$e" >> /tmp/window-bench.$$.empty
    done
    gf="$(cut -d' ' -f1 /tmp/window-bench.$$.game | median)"
    ef="$(cut -d' ' -f1 /tmp/window-bench.$$.empty | median)"
    gs="$(cut -d' ' -f5 /tmp/window-bench.$$.game | median)"
    es="$(cut -d' ' -f5 /tmp/window-bench.$$.empty | median)"
    gp="$(cut -d' ' -f2 /tmp/window-bench.$$.game | median)"; g99="$(cut -d' ' -f3 /tmp/window-bench.$$.game | median)"
    python3 -c 'import sys; g,e,gs,es,gp,g99=map(float,sys.argv[2:8]); print("MEDIAN %s: game %.0f fps (p50 %.2f ms, p99 %.2f ms), empty %.0f fps, ratio %.2f; first frame %.2f s vs %.2f s (x%.1f)" % (sys.argv[1], g, gp, g99, e, g/e if e else 0, gs, es, gs/es if es else 0))' "$c $cap" "$gf" "$ef" "$gs" "$es" "$gp" "$g99"
  done
done
rm -f /tmp/window-bench.$$.game /tmp/window-bench.$$.empty

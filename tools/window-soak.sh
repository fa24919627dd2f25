#!/usr/bin/env bash
# The windowed soak: the game in a real window on a virtual screen, played by the bot for a long
# time, with every line of its log kept. It passes when the game quits by itself with exit 0 and
# its summary counts no error line.
#
#   tools/window-soak.sh [--minutes M] [--screen WxH] [--seed N] [--windowed] [--keep DIR]
#
# Defaults: 30 minutes, a 1920x1080 screen in borderless fullscreen, seed 1. Needs xvfb-run
# (Debian: apt-get install xvfb). The log and the summary are written to DIR (a new temporary
# folder unless --keep names one); the last lines printed are the summary and the verdict.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes=30
screen=1920x1080
seed=1
mode=--fullscreen
out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --screen) screen="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --windowed) mode=--windowed; shift ;;
    --keep) out="$2"; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0"; exit 0 ;;
    *) echo "window-soak: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "window-soak: xvfb-run is not installed (Debian: apt-get install xvfb)" >&2
  exit 2
fi

out="${out:-$(mktemp -d)}"
mkdir -p "$out"
seconds=$((minutes * 60))
# a build of its own, so that building the game again while the soak runs cannot change what it runs
dotnet build src/RecoilTide.Desktop -c Release -v q -nologo -o "$out/game" >/dev/null
game="$out/game/RecoilTide.Desktop.dll"

echo "window-soak: $minutes min on a ${screen} screen ($mode), seed $seed; log in $out/game.log"
status=0
xvfb-run -a -s "-screen 0 ${screen}x24 -noreset" dotnet "$game" \
  --data-dir "$out/data" $mode --autoplay --seconds "$seconds" --mute --seed "$seed" \
  >"$out/summary.json" 2>"$out/game.log" || status=$?

summary="$(grep '^{' "$out/summary.json" | tail -1 || true)"
echo "$summary"
errors="$(printf '%s' "$summary" | sed -n 's/.*"errorLines":\([0-9]*\).*/\1/p')"
exceptions="$(grep -c 'Exception' "$out/game.log" || true)"
if [ "$status" -ne 0 ] || [ -z "$summary" ] || [ "${errors:-1}" -ne 0 ] || [ "$exceptions" -ne 0 ]; then
  echo "window-soak: FAILED (exit $status, error lines ${errors:-none: no summary}, lines naming an exception $exceptions); see $out/game.log" >&2
  exit 1
fi

echo "window-soak: passed (exit 0, no error line)"

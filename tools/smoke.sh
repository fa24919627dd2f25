#!/usr/bin/env bash
# The smoke run: the game in a real window on a virtual screen, played by the bot for 20 seconds,
# ending with a screenshot. It passes when the game exits with code 0, its summary counts no error
# line and the screenshot is not one flat colour (a black or blank window is the usual way a broken
# renderer shows itself).
#
#   tools/smoke.sh [--seconds S] [--seed N] [--keep DIR]
#   tools/smoke.sh --check EXIT_CODE SUMMARY_FILE SCREENSHOT   # the verdict alone, on a finished run
#
# Needs xvfb-run (Debian: apt-get install xvfb) and ImageMagick's identify (apt-get install imagemagick).
# The build, the log, the summary and the screenshot are written to DIR (a new temporary folder unless
# --keep names one).
set -euo pipefail

# Prints the verdict on one run and returns 0 when it passed, 1 when it failed.
check() {
  local status="$1" summary_file="$2" png="$3"
  local summary errors colours
  summary="$(grep '^{' "$summary_file" 2>/dev/null | tail -1 || true)"
  if [ "$status" != 0 ]; then
    echo "smoke: FAILED: the game exited with code $status" >&2
    return 1
  fi
  if [ -z "$summary" ]; then
    echo "smoke: FAILED: the game printed no summary" >&2
    return 1
  fi
  errors="$(printf '%s' "$summary" | sed -n 's/.*"errorLines":\([0-9][0-9]*\).*/\1/p')"
  if [ -z "$errors" ]; then
    echo "smoke: FAILED: the summary has no errorLines" >&2
    return 1
  fi
  if [ "$errors" -ne 0 ]; then
    echo "smoke: FAILED: the game logged $errors error line(s)" >&2
    return 1
  fi
  if [ ! -s "$png" ]; then
    echo "smoke: FAILED: no screenshot at $png" >&2
    return 1
  fi
  if ! command -v identify >/dev/null 2>&1; then
    echo "smoke: FAILED: identify is not installed, so the screenshot cannot be checked (Debian: apt-get install imagemagick)" >&2
    return 1
  fi
  # %k: the number of distinct colours in the picture
  colours="$(identify -format '%k' "$png" 2>/dev/null || true)"
  if [ -z "$colours" ]; then
    echo "smoke: FAILED: the screenshot $png is not a picture that reads" >&2
    return 1
  fi
  if [ "$colours" -le 1 ]; then
    echo "smoke: FAILED: the screenshot is one flat colour" >&2
    return 1
  fi
  echo "smoke: passed (exit 0, no error line, $colours colours on the screenshot)"
}

if [ "${1:-}" = --check ]; then
  [ $# -eq 4 ] || { echo "smoke: --check takes EXIT_CODE SUMMARY_FILE SCREENSHOT" >&2; exit 2; }
  check "$2" "$3" "$4"
  exit $?
fi

cd "$(dirname "$0")/.."
seconds=20
seed=1
out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --keep) out="$2"; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
    *) echo "smoke: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: FAILED: xvfb-run is not installed (Debian: apt-get install xvfb)" >&2
  exit 1
fi

out="${out:-$(mktemp -d)}"
mkdir -p "$out"
dotnet build src/RecoilTide.Desktop -c Release -v q -nologo -o "$out/game" >/dev/null
echo "smoke: $seconds s of the bot in a 1280x720 window, seed $seed; log in $out/game.log"
status=0
xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet "$out/game/RecoilTide.Desktop.dll" \
  --data-dir "$out/data" --windowed --autoplay --seconds "$seconds" --seed "$seed" --mute \
  --screenshot "$out/smoke.png" >"$out/summary.json" 2>"$out/game.log" || status=$?
grep '^{' "$out/summary.json" | tail -1 || true
check "$status" "$out/summary.json" "$out/smoke.png"

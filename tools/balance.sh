#!/usr/bin/env bash
# Measures the balance with the autoplay bot: every figure of docs/balance.md.
#
#   tools/balance.sh [scenario...]      scenarios: none idle items guns loadouts careers (default: all)
#
# Environment: SEEDS (default 20), JOBS (parallel runs, default 6), OUT (folder for the runs' summaries,
# default a new temporary one), BIN (a built game to use instead of building one).
# Each run is a fresh data folder; each summary line is kept in $OUT/<scenario>/<case>-<seed>.json.
set -euo pipefail
cd "$(dirname "$0")/.."

SEEDS=${SEEDS:-20}
JOBS=${JOBS:-6}
OUT=${OUT:-$(mktemp -d -t balance.XXXXXX)}
if [[ -z "${BIN:-}" ]]; then
  BIN=$OUT/bin
  dotnet build src/RecoilTide.Desktop -c Release -o "$BIN" -v quiet -nologo >/dev/null
fi
GAME=$BIN/RecoilTide.Desktop.dll
mkdir -p "$OUT"
echo "runs in $OUT" >&2

ITEMS=(Lifesteal FireRateBoost DoubleShot TripleShot Slow Burn Missile Shield)
GUNS=(Blaster Scattergun Rapid Laser ClusterCannon WaveGun)
# the strongest first-level loadouts the shop sells: every passive and the three power-ups that keep a craft alive longest
LOADOUTS=(
  "WaveGun:Lifesteal,TripleShot,FireRateBoost,Missile,Shield"
  "Rapid:Lifesteal,Slow,FireRateBoost,Missile,Shield"
  "ClusterCannon:Lifesteal,DoubleShot,Slow,Missile,Shield"
)

# one line per run: scenario case seed seconds extra-arguments...
plan() {
  local s
  for scenario in "$@"; do
    case $scenario in
      none)  for s in $(seq 1 "$SEEDS"); do echo "none nothing $s 1250 --autoplay"; done ;;
      idle)  for s in $(seq 1 "$SEEDS"); do echo "idle idle $s 600 --autoplay idle"; done ;;
      items) for i in "${ITEMS[@]}"; do for s in $(seq 1 "$SEEDS"); do echo "items $i $s 1250 --autoplay --equip $i"; done; done ;;
      guns)  for g in "${GUNS[@]}"; do for s in $(seq 1 "$SEEDS"); do echo "guns $g $s 1250 --autoplay --gun $g"; done; done ;;
      loadouts) for l in "${LOADOUTS[@]}"; do for s in $(seq 1 "$SEEDS"); do echo "loadouts ${l%%:*}+${l#*:} $s 1250 --autoplay --gun ${l%%:*} --equip ${l#*:}"; done; done ;;
      careers) echo "careers 16h 7 57600 --autoplay"; for s in 1 2 3 4 5; do echo "careers 30min $s 1800 --autoplay"; done; echo "careers 2h 6 7200 --autoplay" ;;
      *) echo "unknown scenario $scenario" >&2; exit 2 ;;
    esac
  done
}

run_one() {
  local scenario=$1 name=$2 seed=$3 seconds=$4; shift 4
  local dir data
  dir=$OUT/$scenario; mkdir -p "$dir"
  data=$(mktemp -d)
  dotnet "$GAME" --headless --mute --seconds "$seconds" --seed "$seed" --data-dir "$data" "$@" 2>/dev/null > "$dir/$name-$seed.json"
  rm -rf "$data"
}
export -f run_one
export OUT GAME

scenarios=("$@")
# the long career first, so that it runs beside all the others
[[ ${#scenarios[@]} -eq 0 ]] && scenarios=(careers none idle items guns loadouts)
plan "${scenarios[@]}" | xargs -P "$JOBS" -L 1 bash -c 'run_one "$@"' _

# ---------------------------------------------------------------- the figures
# the first round's length: the first ended round, else the round still running at the end (a lower bound)
FIRST='(if (.roundSeconds|length) > 0 then .roundSeconds[0] else .roundInProgressSeconds end)'
MEDIAN='sort | if length == 0 then null elif length % 2 == 1 then .[length/2|floor] else (.[length/2-1] + .[length/2]) / 2 end'
r() { printf '%.0f' "$1"; }

summary() {
  local scenario=$1 name=$2
  jq -s "map($FIRST) as \$f | {median: (\$f | $MEDIAN), min: (\$f|min), max: (\$f|max), n: (\$f|length)}" "$OUT/$scenario/$name"-*.json
}

for scenario in "${scenarios[@]}"; do
  case $scenario in
    none)
      echo "== Blaster, nothing bought: first round (s)"; summary none nothing
      echo "== Blaster, nothing bought: Gears the first round pays (median)"
      jq -s "map(.roundScores[0] // empty) | $MEDIAN" "$OUT"/none/nothing-*.json ;;
    idle)
      echo "== idle: first round (s)"; summary idle idle ;;
    items)
      echo "== one item at its first level: first round (s)"
      for i in "${ITEMS[@]}"; do echo "$i $(summary items "$i" | jq -c .)"; done ;;
    guns)
      echo "== each gun, round 1 (medians): kills a minute, round length (s), Gears a minute, enemies hit per shot that hits,"
      echo "   the share of kills made two or more by one shot, such shots a minute, the farthest kill (units from the craft)"
      for g in "${GUNS[@]}"; do
        jq -s "{gun: \"$g\", killsPerMinute: (map(if (.roundKills|length) > 0 then .roundKills[0] / .roundSeconds[0] * 60 else null end) | map(select(. != null)) | $MEDIAN), firstRound: (map($FIRST) | $MEDIAN), gearsPerMinute: (map(if (.roundScores|length) > 0 then .roundScores[0] / .roundSeconds[0] * 60 else null end) | map(select(. != null)) | $MEDIAN), enemiesPerShot: (map(.roundEnemiesPerShot[0] // empty) | $MEDIAN), crowdKillShare: (map(if (.roundKills|length) > 0 and .roundKills[0] > 0 then .roundCrowdKills[0] / .roundKills[0] else empty end) | $MEDIAN), multiKillShotsPerMinute: (map(if (.roundSeconds|length) > 0 then .roundMultiKillShots[0] / .roundSeconds[0] * 60 else empty end) | $MEDIAN), longestKill: (map(.roundLongestKill[0] // empty) | $MEDIAN)}" "$OUT/guns/$g"-*.json | jq -c .
      done ;;
    loadouts)
      echo "== strongest first-level loadouts: first round (s)"
      for f in "$OUT"/loadouts/*-1.json; do n=$(basename "$f" -1.json); echo "$n $(summary loadouts "$n" | jq -c .)"; done ;;
    careers)
      echo "== careers: rounds (s), Gears earned, items owned"
      for f in "$OUT"/careers/*.json; do
        jq -c "{run: \"$(basename "$f" .json)\", rounds: (.roundSeconds | length), medianRound: (.roundSeconds | $MEDIAN), longest: ((.roundSeconds + [.roundInProgressSeconds // 0]) | max), over10min: (.roundSeconds | map(select(. > 600)) | length), over20min: ((.roundSeconds + [.roundInProgressSeconds // 0]) | map(select(. > 1200)) | length), gearsEarned, gearsPerMinute: (.gearsEarned / .simulatedSeconds * 60), itemsOwned, itemsMaxed, firstItemOwned, halfTheItemsOwned, allItemsOwned, allItemsMaxed, peakEnemies}" "$f"
      done
      echo "== Gears a minute of play, hour by hour of the longest career (round time, shop visits left out)"
      jq -r '. as $r | [range(0; .roundSeconds|length)] | reduce .[] as $i ({t: 0, b: {}}; .t += $r.roundSeconds[$i] | (.t / 3600 | floor | tostring) as $h | .b[$h].s += $r.roundSeconds[$i] | .b[$h].g += $r.roundScores[$i]) | .b | to_entries | sort_by(.key|tonumber) | .[] | "hour \(.key|tonumber + 1): \(.value.g / .value.s * 60 | floor) Gears a minute"' "$OUT"/careers/16h-7.json ;;
  esac
done

#!/usr/bin/env bash
# Plays seeds with the autopilot, headless, and prints one row per seed: the seed, how the run ended,
# the frame it ended at and the lives left, then how many were won.
#
#   tools/autopilot-table.sh [FIRST [LAST]]     seeds FIRST to LAST (default 1 to 10)
#
# Each seed S runs `glyphcrawl --headless --scene game --autopilot --seed S --rng-seed S --frames 54000`
# with a fresh settings file of its own (OUT/sS/settings.json), so no spendable score carries over from
# another run; its output goes to OUT/sS.log.
# Environment: JOBS (runs at once, 1 to 3, default 3: the machine is shared), FRAMES (default 54000),
# OUT (folder for settings files and logs, default /tmp/autopilot-table), BIN (the glyphcrawl binary;
# default: build src/Glyphcrawl in Release and use that).
set -euo pipefail
cd "$(dirname "$0")/.."

FIRST=${1:-1}
LAST=${2:-10}
FRAMES=${FRAMES:-54000}
OUT=${OUT:-/tmp/autopilot-table}
JOBS=${JOBS:-3}
if [ "$JOBS" -lt 1 ]; then JOBS=1; fi
if [ "$JOBS" -gt 3 ]; then JOBS=3; fi
case "$FIRST$LAST$FRAMES" in
  *[!0-9]*) echo "usage: $0 [FIRST [LAST]] (whole numbers; FRAMES too)" >&2; exit 2 ;;
esac

if [ -z "${BIN:-}" ]; then
  dotnet build src/Glyphcrawl -c Release -v q -nologo >/dev/null
  BIN=src/Glyphcrawl/bin/Release/net10.0/glyphcrawl
fi
mkdir -p "$OUT"

run_seed() {
  local s=$1
  # A folder per seed: the game keeps its log file next to the settings file.
  rm -rf "$OUT/s$s"
  mkdir -p "$OUT/s$s"
  "$BIN" --headless --scene game --autopilot --seed "$s" --rng-seed "$s" --frames "$FRAMES" \
    --settings "$OUT/s$s/settings.json" >"$OUT/s$s.log" 2>&1 || true
}
export -f run_seed
export BIN OUT FRAMES
seq "$FIRST" "$LAST" | xargs -P "$JOBS" -I{} bash -c 'run_seed {}'

field() { { grep -o "\"$1\":[^,}]*" <<<"$2" || true; } | head -1 | cut -d: -f2- | tr -d '"'; }

printf '%-6s %-9s %-9s %s\n' seed state endFrame lives
won=0
total=0
for s in $(seq "$FIRST" "$LAST"); do
  summary=$(grep '^{' "$OUT/s$s.log" | tail -1 || true)
  state=$(field state "$summary")
  lives=$(field lives "$summary")
  end=$(field endFrame "$summary")
  if [ -z "$end" ] || [ "$end" = null ]; then
    # Without the summary's own field, the autopilot's log line tells when the run ended.
    end=$(grep -o 'the run at frame [0-9]*' "$OUT/s$s.log" | tail -1 | grep -o '[0-9]*$' || true)
  fi
  printf '%-6s %-9s %-9s %s\n' "$s" "${state:-none}" "${end:--}" "${lives:--}"
  total=$((total + 1))
  if [ "$state" = won ]; then won=$((won + 1)); fi
done
echo "won $won of $total"

#!/usr/bin/env bash
# The engine lines panel and the evaluation bar in the real window under Xvfb, over the game scene,
# with the real analysis engine, in a landscape window (English) and a portrait one (German): three lines, a line clicked
# and a choice of five lines by real clicks, a mate in two on the turned bar, a checkmate, and no
# engine process left at the end. Screenshots go to artifacts/window/lines/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
export PATH="$PATH:/usr/games"
require_tools Xvfb xdotool xdpyinfo import
tool=tests/window/LinesPreview/bin/Release/net10.0/LinesPreview.dll
[ -f "$tool" ] || dotnet build tests/window/LinesPreview/LinesPreview.csproj -c Release -nologo -v quiet

out=artifacts/window/lines
mkdir -p "$out"
data=$(mktemp -d)
preview=""
trap 'end_run "$preview" "$data"' EXIT
run=""
fail() {
  echo "engine-lines: $*" >&2
  [ -n "$run" ] && [ -f "$run" ] && { echo "--- preview output:" >&2; tail -n 15 "$run" >&2; }
  [ -f "$data/logs/game.log" ] && { echo "--- last log lines:" >&2; tail -n 25 "$data/logs/game.log" >&2; }
  exit 1
}

start_xvfb 1400x1100 "$data" || fail "Xvfb did not start"

# Waits for the preview's next word (a SHOW, CLICK, DONE or FAILED line) into $line.
next_line() {
  for _ in $(seq 1500); do
    line=$(sed -n "$((handled + 1))p" "$run" 2>/dev/null || true)
    if [ -n "$line" ]; then
      handled=$((handled + 1))
      case "$line" in SHOW*|CLICK*|DONE*|FAILED*) return 0 ;; esac
      continue
    fi
    kill -0 "$preview" 2>/dev/null || fail "the preview ended early"
    sleep 0.1
  done
  fail "no word from the preview"
}

# walk NAME WIDTH HEIGHT [LANG]: one run of the preview in a window of that size (and language).
walk() {
  local name=$1 geometry_known=0 kind shot x y
  run="$out/$name.out"
  rm -rf "$data/logs" "$data/shots"
  mkdir -p "$data/shots"
  dotnet "$tool" --data-dir "$data" --width "$2" --height "$3" ${4:+--lang "$4"} >"$run" 2>&1 &
  preview=$!
  handled=0
  while true; do
    next_line
    read -r kind shot x y <<<"$line"
    case "$kind" in
      SHOW|CLICK)
        if [ "$geometry_known" = 0 ]; then find_game_window; geometry_known=1; fi
        sleep 0.3
        window_shot "$out/$name-$shot.png" || fail "no screenshot"
        if [ "$kind" = CLICK ]; then press_at $((X + x)) $((Y + y)); else touch "$data/shots/$shot"; fi ;;
      DONE) break ;;
      FAILED*) fail "$line" ;;
    esac
  done
  wait "$preview" || fail "the $name preview failed"
  preview=""
  grep -q "^CLICKED 2 " "$run" || fail "the click on the second line gave no line"
  grep -q "Engine lines: 5 chosen" "$data/logs/game.log" || fail "the click on 5 chose no lines"
  grep -q "Engine lines: Searching: #2 " "$data/logs/game.log" || fail "no mate in two in the panel"
  grep -q "ERROR" "$data/logs/game.log" && fail "the $name log has an error line"
  # The engine's process id, ended: nothing of it in the process table.
  pid=$(sed -n 's/^ENDED //p' "$run")
  [ -n "$pid" ] && [ ! -e "/proc/$pid" ] || fail "the engine process ($pid) is left after the end"
}

walk landscape 1280 800
# The portrait window in German: the longer texts must fit as well.
walk portrait 600 1000 de
echo "engine-lines: lines, clicks, five lines, mate, checkmate and the engine's end, in both layouts; screenshots in $out"

#!/usr/bin/env bash
# The stand-in services in the real window under Xvfb, over the game scene: the consent form (answered
# by a real click), the banner strip, an interstitial closed by a real click on its close control.
# Screenshots go to artifacts/window/services/. Fails when one of them does not appear or react.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
export PATH="$PATH:/usr/games"
require_tools Xvfb xdotool xdpyinfo import
tool=tests/window/ServicesPreview/bin/Release/net10.0/ServicesPreview.dll
[ -f "$tool" ] || dotnet build tests/window/ServicesPreview/ServicesPreview.csproj -c Release -nologo -v quiet

out=artifacts/window/services
mkdir -p "$out"
data=$(mktemp -d)
run="$out/services-preview.out"
preview=""
trap 'end_run "$preview" "$data"' EXIT
fail() {
  echo "services-preview: $*" >&2
  [ -f "$run" ] && { echo "--- preview output:" >&2; tail -n 15 "$run" >&2; }
  [ -f "$data/logs/game.log" ] && { echo "--- last log lines:" >&2; tail -n 25 "$data/logs/game.log" >&2; }
  exit 1
}

start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"

dotnet "$tool" --data-dir "$data" >"$run" 2>&1 &
preview=$!

# Waits for the preview's next word (a SHOW, CLICK, DONE or FAILED line) into $line.
handled=0
line=""
next_line() {
  for _ in $(seq 900); do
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

geometry_known=0
shot() {
  if [ "$geometry_known" = 0 ]; then
    find_game_window
    geometry_known=1
  fi
  sleep 0.3
  window_shot "$out/services-$1.png" || fail "no screenshot"
}

while true; do
  next_line
  read -r kind name x y <<<"$line"
  case "$kind" in
    SHOW) shot "$name" ;;
    CLICK)
      shot "$name"
      press_at $((X + x)) $((Y + y)) ;;
    DONE) break ;;
    FAILED*) fail "$line" ;;
  esac
done
wait "$preview" || fail "the preview failed"
preview=""
grep -q "ERROR" "$data/logs/game.log" && fail "the log has an error line"
echo "services-preview: consent form, banner and interstitial shown and answered; screenshots in $out"

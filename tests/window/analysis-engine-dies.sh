#!/usr/bin/env bash
# The analysis when its engine keeps dying, in the real landscape window under Xvfb: an opened game
# ending in mate is analysed (A) while every engine process the game starts is killed; the analysis
# stops, keeps what it had and says so; with the engine left alone, A goes on and completes it.
# Screenshots artifacts/window/analysis-engine-dies-*.png.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test analysis-engine-dies
seed_window "$data" 1280 800
cat >"$data/opera.pgn" <<'PGN'
[Event "Paris"]
[White "Morphy"]
[Black "Duke Karl / Count Isouard"]
[Result "1-0"]

1. e4 e5 2. Nf3 d6 3. d4 Bg4 4. dxe5 Bxf3 5. Qxf3 dxe5 6. Bc4 Nf6 7. Qb3 Qe7 8. Nc3 c6 9. Bg5 b5
10. Nxb5 cxb5 11. Bxb5+ Nbd7 12. O-O-O Rd8 13. Rxd7 Rxd7 14. Rd1 Qe6 15. Bxd7+ Nxd7 16. Qb8+ Nxb8
17. Rd8# 1-0
PGN
"$game_program" --data-dir "$data" "$data/opera.pgn" >"$out/analysis-engine-dies.out" 2>&1 &
game=$!

# Every engine process of the game, killed as soon as it shows, until told to stop.
killer_flag="$data/killing"
: >"$killer_flag"
(
  while [ -e "$killer_flag" ]; do
    for pid in $(pgrep -P "$game" 2>/dev/null || true); do
      [ "$(cat "/proc/$pid/comm" 2>/dev/null)" = stockfish ] && kill -9 "$pid" 2>/dev/null || true
    done
    sleep 0.05
  done
) &
killer=$!
trap 'rm -f "$killer_flag"; wait "$killer" 2>/dev/null || true; end_run "$game" "$data"' EXIT

wait_log "Board squares on screen" 60 || fail "the game did not open the file"
find_game_window
sleep 4.5
xdotool key a
wait_log_text "Analysis started" 10 || fail "A did not start the analysis"
wait_log_text "Analysis cut short" 120 || fail "the analysis did not stop when its engine kept dying"
sleep 0.8
window_shot "$out/analysis-engine-dies-cut-short.png" || fail "no screenshot"
kept=$(grep -o "Analysis cut short: [0-9]* of 34" "$log" | tail -n 1 | grep -o "[0-9]* of" | cut -d' ' -f1)
[ -n "$kept" ] || fail "the analysis did not say how far it came"
grep -q "Analysis pass ended early: the engine gave no answer after $kept of 34 positions; those are kept" "$log" \
  || fail "the log does not say what was kept"

# The engine left alone, A goes on from where the analysis stopped.
rm -f "$killer_flag"
wait "$killer" 2>/dev/null || true
before=$(wc -l <"$log")
xdotool key a
wait_log_text "Analysis pass resumed: 34 positions at depth 12, $kept known" 10 "$before" || fail "A did not go on from position $kept"
wait_log_text "Analysis complete" 120 "$before" || fail "the analysis did not complete once the engine was left alone"
sleep 0.8
window_shot "$out/analysis-engine-dies-completed.png" || fail "no screenshot"
echo "analysis-engine-dies: cut short at $kept of 34 positions, said so, and completed after A; screenshots in $out"

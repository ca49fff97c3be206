#!/usr/bin/env bash
# Premoves in the real window: a move clicked while the computer thinks is played the instant its
# reply lands (a 3+2 game: the save's clocks show the increment); a second one, dragged, is
# cancelled with Esc and the computer's reply leaves the player to move. Screenshots of the marked
# premove under artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test premove
seed_window "$data" 1280 800

"$game_program" --data-dir "$data" --opponent computer --level 0 --time 3+2 >"$out/premove.out" 2>&1 &
game=$!
wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
find_game_window
sleep 0.5

before=$(wc -l <"$log")
click_square e2; sleep 0.3; click_square e4
wait_log_text "Move list: 1. e4" 10 "$before" || fail "e4 was not played"
# The computer pauses 2-4 s before its move: the knight's move waits for it.
click_square g1; sleep 0.3; click_square f3
wait_log_text "Premove: g1f3" 5 "$before" || fail "the premove was not taken"
sleep 0.3
window_shot "$out/premove-marked.png"
wait_log_text "Premove played" 20 "$before" || fail "the premove was not played after the reply"
wait_log "Move list: 1\. e4 [^ ]+ \| 2\. Nf3" 10 "$before" || fail "the move list does not show the premove played"
# A 3+2 game: the save (written after every move) names the control and gives each clock after its
# move with the increment added (White's first move, made at 3:00, leaves 3:02).
sleep 0.5
grep -qF '[TimeControl "180+2"]' "$data/current-game.pgn" || fail "the save does not name the 3+2 control"
grep -qE '^1\. e4 \{\[%clk 0:03:02\]\}' "$data/current-game.pgn" || fail "White's clock after e4 is not 3:02: $(grep -m1 '^1\.' "$data/current-game.pgn")"
grep -qE '2\. Nf3 \{\[%clk 0:0[23]:[0-9]{2}\]\}' "$data/current-game.pgn" || fail "the premove's clock is not in the save"

# The next premove by a drag, then Esc: the reply comes and the player is to move.
before=$(wc -l <"$log")
read -r fx fy <<<"$(square_point b1)"
read -r tx ty <<<"$(square_point c3)"
xdotool mousemove --sync $((X + fx)) $((Y + fy)); sleep 0.1
xdotool mousedown 1; sleep 0.1
xdotool mousemove --sync $((X + (fx + tx) / 2)) $((Y + (fy + ty) / 2)); sleep 0.1
xdotool mousemove --sync $((X + tx)) $((Y + ty)); sleep 0.1
xdotool mouseup 1
wait_log_text "Premove: b1c3" 5 "$before" || fail "the dragged premove was not taken"
xdotool key --clearmodifiers Escape
wait_log_text "Premove cancelled" 5 "$before" || fail "Esc did not cancel the premove"
wait_log "Move list: .*\| 2\. Nf3 [^ ]+$" 20 "$before" || fail "the computer did not reply"
sleep 1
tail -n +"$((before + 1))" "$log" | grep -q "Premove played" && fail "the cancelled premove was played"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "premove: a premove played after the reply, a dragged one cancelled by Esc; screenshot $out/premove-marked.png"

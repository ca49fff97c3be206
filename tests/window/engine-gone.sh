#!/usr/bin/env bash
# A saved game whose engine is gone, in the real window under Xvfb by real clicks: a game against
# Toga II (started through a link that is then removed) is killed; at the next start Continue asks
# whether to go on with the current engine. Cancel stays in the menu with the game saved as it was;
# "Continue with Stockfish 15.1" plays on, and the save names both engines with the half-move the
# second took over at. pgn-extract reads the save. Screenshots under artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test engine-gone
[ -x /usr/games/toga2 ] || fail "toga2 is not installed (./test.sh installs it)"
require_tools pgn-extract

shot() { sleep "${2:-0.6}"; window_shot "$out/engine-gone-$1.png" || fail "no screenshot $1"; }
expect() { wait_log_text "$1" "${2:-20}" "${3:-0}" || fail "the log never said: $1"; }
lines() { [ -f "$log" ] && wc -l <"$log" || echo 0; }
save="$data/current-game.pgn"
tag() { sed -n "s/^\[$1 \"\(.*\)\"\]\$/\1/p" "$save"; }

seed_window "$data" 540 960
mkdir -p "$data/progs"
ln -s /usr/games/toga2 "$data/progs/toga2"

# A match against Toga II through the link: a move each, then a kill.
"$game_program" --data-dir "$data" --engine "$data/progs/toga2" --opponent computer --level 2 --time 0 >"$out/engine-gone.out" 2>&1 &
game=$!
wait_log "Toga II 3.0.* is running" 60 || fail "the match did not start Toga II"
expect "Received Stockfish msg: New game" 30
find_game_window
click_square e2; sleep 0.3; click_square e4
wait_log "Received Stockfish msg: fen .* w " 30 || fail "Toga II did not answer"
expect "Game in progress saved (move)"
sleep 0.5
kill -9 "$game"; wait "$game" 2>/dev/null || true
[ "$(tag EngineName)" = "Toga II 3.0" ] || fail "the save does not name Toga II: $(cat "$save")"
rm "$data/progs/toga2"
cp "$save" "$out/engine-gone-before.pgn"

# The next start: Continue asks, Cancel keeps the game saved and the menu open.
rm -f "$log"
"$game_program" --data-dir "$data" >"$out/engine-gone.out" 2>&1 &
game=$!
expect "MenuManager: CreateBtnStart" 60
find_game_window
click 540 $((1920 - 422))                               # start button
expect "MenuManager: ShowSubMenu"
sleep 0.8
continue_y=$((1920 - 883 - 260))
click 540 "$continue_y"
expect "Asked: Toga II 3.0, this game's engine, is gone. [Continue with Stockfish 15.1] [Cancel]"
shot asked
before=$(lines)
click 540 1224                                          # Cancel
expect "Answered: Cancel (the game stays saved)" 10 "$before"
sleep 0.5
grep -q "Game in progress resumed" "$log" && fail "Cancel resumed the game"
cmp -s "$save" "$out/engine-gone-before.pgn" || fail "Cancel changed the save"
shot cancelled

# Asked again; this time the game goes on against Stockfish.
before=$(lines)
click 540 "$continue_y"
expect "Asked: Toga II 3.0" 10 "$before"
click 540 1056                                          # Continue with Stockfish 15.1
expect "Answered: Continue with Stockfish 15.1" 10 "$before"
expect "Game in progress resumed at move 2" 30 "$before"
expect "Received Stockfish msg: New game" 30 "$before"
sleep 1
click_square d2; sleep 0.3; click_square d4
wait_log "Received Stockfish msg: fen .* w " 30 "$before" || fail "Stockfish did not answer"
expect "Game in progress saved (move)" 20 "$before"
sleep 0.5
shot resumed
grep -q "this game's engine, is gone: it goes on" "$log" && fail "the question was asked and still a notice said so"
cp "$save" "$out/engine-gone-after.pgn"
[ "$(tag Black)" = "Toga II 3.0, then Stockfish 15.1 (Hard)" ] || fail "the save's Black is \"$(tag Black)\""
[ "$(tag EngineParts)" = "0:Toga II 3.0; 2:Stockfish 15.1" ] || fail "the save's EngineParts is \"$(tag EngineParts)\""
[ "$(tag EngineName)" = "Stockfish 15.1" ] || fail "the save's EngineName is \"$(tag EngineName)\""
[ -z "$(tag BlackElo)" ] || fail "a game two engines played carries one Elo"
problems=$(pgn-extract -s "$save" 2>&1 >/dev/null || true)
[ -z "$problems" ] || fail "pgn-extract reports: $problems"
pgn-extract -s "$save" 2>/dev/null | grep -qF '[Black "Toga II 3.0, then Stockfish 15.1 (Hard)"]' || fail "pgn-extract does not read the save's Black"
# Toga II's reply comes from the weighted book: any reply, then the move played after the switch.
pgn-extract -s "$save" 2>/dev/null | grep -qE '^1\. e4 [A-Za-z][A-Za-z0-9+#=-]* 2\. d4' || fail "pgn-extract does not read the save's moves"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "engine-gone: Continue asked, Cancel kept the save, the game went on against Stockfish and its save names both engines; shots in $out"

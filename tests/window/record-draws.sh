#!/usr/bin/env bash
# The game record in the real window under Xvfb. Two players with the engine pointing nowhere bring
# about a threefold repetition by clicks: the game runs on its record alone, the draw's end popup
# shows, and the game written to games.pgn is read by pgn-extract without a complaint, to the same
# moves. Then a --fen start one half-move short of the 75-move rule ends as that draw, and a saved game
# continued from the menu with Black's clock at 3 seconds and White down to king and knight ends in
# a draw on time. Screenshots go to artifacts/record/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
export PATH="$PATH:/usr/games"
require_tools Xvfb xdotool xdpyinfo import pgn-extract

out=artifacts/record
rm -rf "$out"; mkdir -p "$out"
data=$(mktemp -d)
log="$data/logs/game.log"
game=""

cleanup() {
  [ -f "$log" ] && cp "$log" "$out/game.log"
  end_run "$game" "$data"
}
trap cleanup EXIT

fail() {
  echo "record-draws: $*" >&2
  [ -f "$log" ] && { echo "--- last log lines:" >&2; tail -n 30 "$log" >&2; }
  exit 1
}

lines() { [ -f "$log" ] && wc -l <"$log" || echo 0; }

start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960
built_game

launch() {
  [ -f "$log" ] && mv "$log" "$out/game-before.log"
  "$game_program" --data-dir "$data" "$@" >>"$out/game.out" 2>&1 &
  game=$!
}

# play FROM TO: a move by two clicks, kept in the save once the record has it (or ending the game).
play() {
  local before; before=$(lines)
  click_square "$1"; sleep 0.3; click_square "$2"
  wait_log 'Game in progress saved (move)\|End game: ' 20 "$before" || fail "the move $1$2 was not made"
}

# end_popup NAME TYPE: waits for the end of the game and its popup, and shoots it.
end_popup() {
  wait_log_text "End game: $2" 20 || fail "the game did not end as $2"
  sleep 4.6
  window_shot "$out/$1.png" || fail "no screenshot $1"
}

# 1. Threefold repetition with no engine at all.
launch --opponent human --time 0 --engine /nowhere/stockfish
wait_log_text "Received Stockfish msg: New game" 60 || fail "the game did not go on without an engine"
find_game_window
sleep 1
for round in 1 2; do
  play g1 f3; play g8 f6; play f3 g1; play f6 g8
done
end_popup threefold "ThreefoldRepetition of White"
grep -q "UCI command: position" "$log" && fail "a move went to an engine that is not there"
# Two players never start an engine: none was looked for.
grep -q "No chess engine\|There is no program" "$log" && fail "an engine was started for two players"

games="$data/games.pgn"
[ -s "$games" ] || fail "the finished game is not in $games"
cp "$games" "$out/games.pgn"
complaints=$(pgn-extract -s -Wuci -o "$data/uci.pgn" "$games" 2>&1 >/dev/null || true)
[ -z "$complaints" ] || fail "pgn-extract complains about the game's PGN: $complaints"
moves=$(grep -v '^\[' "$data/uci.pgn" | tr -s ' \n' ' ' | sed 's/^ //; s/ $//')
expected="g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8 1/2-1/2"
[ "$moves" = "$expected" ] || fail "pgn-extract read \"$moves\", not \"$expected\""
kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true
game=""

# 2. The 75-move rule: 149 half-moves without a capture or pawn move, then one more.
launch --fen "4k3/8/8/8/8/8/8/R3K3 w - - 149 100" --time 0 --engine /nowhere/stockfish
wait_log_text "Received Stockfish msg: New game" 60 || fail "the --fen game did not start"
find_game_window
sleep 1
window_shot "$out/rule75-start.png" || fail "no screenshot"
play a1 a2
end_popup rule75 "Rule75Move of Black"
kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true
game=""

# 3. A flag fall against king and knight: a saved game, continued, Black's last seconds run out.
cat >"$data/current-game.pgn" <<'PGN'
[Event "Casual game"]
[Site "Chess (desktop)"]
[Date "2026.12.24"]
[Round "-"]
[White "Player"]
[Black "Player"]
[Result "*"]
[SetUp "1"]
[FEN "r3k3/8/8/8/8/8/8/1N2K3 w - - 0 1"]
[TimeControl "600"]
[WhiteType "human"]
[BlackType "human"]
[SaveVersion "1"]
[Mode "two-players"]
[Level "Normal"]
[TimeLimit "600"]
[WhiteTimeLeft "590"]
[BlackTimeLeft "3"]
[ClockRunning "black"]
[GameCount "1"]

1. Nc3 {[%clk 0:09:50]} *
PGN
launch --engine /nowhere/stockfish
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not come"
find_game_window
click 540 $((1920 - 422))                              # start button
wait_log_text "MenuManager: ShowSubMenu" 20 || fail "no game modes"
sleep 0.8
click 540 $((1920 - 883 - 260))                        # Continue, first on the game-mode card
wait_log_text "Game in progress resumed" 30 || fail "Continue did not resume the game"
end_popup flagfall "TimeOverDraw of Black"
sleep 0.5
# Every game the game wrote, the --fen one with its SetUp and FEN tags too.
cp "$games" "$out/games.pgn"
complaints=$(pgn-extract -s -o "$data/all.pgn" "$games" 2>&1 >/dev/null || true)
[ -z "$complaints" ] || fail "pgn-extract complains about games.pgn: $complaints"
[ "$(grep -c '^\[Event ' "$data/all.pgn")" = 3 ] || fail "pgn-extract did not read the three games of games.pgn"
grep -q '^\[Result "1/2-1/2"\]' "$data/all.pgn" || fail "no draw result in games.pgn"
echo "record-draws: threefold repetition and the 75-move rule and a draw on time shown; games.pgn read by pgn-extract; screenshots in $out"

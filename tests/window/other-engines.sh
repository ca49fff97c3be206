#!/usr/bin/env bash
# Games against engines other than Stockfish in the real window under Xvfb: Toga II (UCI) and Fairy-Max
# (xboard), each from a position one move pair from mate, played to the end by a real click. The
# engine's own name shows in the side panel and is Black's name in games.pgn, which pgn-extract reads
# to the same moves and result. Screenshots under artifacts/window/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test other-engines
require_tools pgn-extract

# Black (the engine) has one move, Kg8; then Ra8 mates.
fen="7k/8/6K1/8/8/8/8/R7 b - - 0 1"

# play_against ENGINE NAME SHOT: the game to its end and its PGN checked.
play_against() {
  local engine=$1 name=$2 shot=$3 rated=$4
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  rm -f "$log" "$data/games.pgn"
  seed_window "$data" 1280 800
  "$game_program" --data-dir "$data" --engine "$engine" --opponent computer --level 0 --time 0 --fen "$fen" >"$out/other-engines.out" 2>&1 &
  game=$!
  wait_log "Received Stockfish msg: New game" 60 || fail "no match against $engine"
  find_game_window
  wait_log "Move played: h8g8" 30 || fail "$name did not play its move"
  grep -q "$name.* is running" "$log" || fail "the engine did not say it is $name"
  sleep 1
  window_shot "$out/$shot-playing.png" || fail "no screenshot"
  local before; before=$(wc -l <"$log")
  click_square a1; sleep 0.3; click_square a8
  wait_log_text "End game: Checkmate" 20 "$before" || fail "Ra8 did not end the game against $name"
  sleep 4.6
  window_shot "$out/$shot-end.png" || fail "no screenshot"
  local games="$data/games.pgn"
  for _ in $(seq 50); do [ -s "$games" ] && break; sleep 0.1; done
  [ -s "$games" ] || fail "the finished game against $name is not in $games"
  cp "$games" "$out/$shot.pgn"
  grep -qF "[Black \"$name (Normal)\"]" "$games" || fail "Black is not named $name (Normal) in the PGN: $(grep '^\[Black ' "$games")"
  local complaints
  complaints=$(pgn-extract -s -Wuci -o "$data/uci.pgn" "$games" 2>&1 >/dev/null || true)
  [ -z "$complaints" ] || fail "pgn-extract complains about the game against $name: $complaints"
  local moves
  moves=$(grep -v '^\[' "$data/uci.pgn" | tr -s ' \n' ' ' | sed 's/^ //; s/ $//')
  [ "$moves" = "h8g8 a1a8 1-0" ] || fail "pgn-extract read \"$moves\" against $name"
  grep -q "ERROR" "$log" && fail "the log has an error line against $name"
  # Toga II's levels are measured, Fairy-Max's not: its game leaves the rating as it was.
  if [ "$rated" = rated ]; then
    grep -qF "Unrated game" "$log" && fail "the game against $name was not rated"
    grep -q "Rating [0-9]* after a score of 1 against Normal" "$log" || fail "the win against $name did not change the rating"
  else
    grep -qF "Unrated game: the levels of $name are not measured" "$log" || fail "the game against $name was rated"
  fi
}

play_against /usr/games/toga2 "Toga II 3.0" toga2 rated
play_against /usr/games/fairymax "Fairy-Max 5.0b" fairymax unrated
echo "other-engines: Toga II (UCI) and Fairy-Max (xboard) played to mate, named in the panel and the PGN, read by pgn-extract; shots in $out"

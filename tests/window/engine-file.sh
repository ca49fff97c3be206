#!/usr/bin/env bash
# The settings' "Other engine…" in the real window under Xvfb, by real clicks and keys, with the
# game's own file chooser: a script that writes garbage is refused with a notice and nothing kept;
# GNU Chess with the argument --uci is added, listed and chosen, kept in the preferences, and listed
# again at the next start; an engine kept there whose program is gone is dropped with a notice, one
# that does not answer is left out of the list with a notice but kept.
# Screenshots under artifacts/window/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test engine-file
[ -x /usr/games/gnuchess ] || fail "gnuchess is not installed (./test.sh installs it)"
export CHESS_FILE_CHOOSER=built-in

shot() { sleep "${2:-0.6}"; window_shot "$out/engine-file-$1.png" || fail "no screenshot $1"; }
keys() { for k in "$@"; do xdotool key "$k"; sleep 0.15; done; }
expect() { wait_log_text "$1" "${2:-15}" || fail "${3:-the log never said: $1}"; }
pref() { grep -o "\"$1\": \"[^\"]*\"" "$data/preferences.json" | sed -E 's/^"[^"]*": "(.*)"$/\1/'; }

# The folder the chooser opens in: a script that is no engine, and GNU Chess.
progs="$data/progs"
mkdir -p "$progs"
printf '#!/bin/sh\nwhile read -r line; do echo "%%%% $line ???"; done\n' >"$progs/garbage.sh"
chmod +x "$progs/garbage.sh"
ln -s /usr/games/gnuchess "$progs/gnuchess"
printf '#!/bin/sh\nexec sleep 30\n' >"$progs/quiet.sh"
chmod +x "$progs/quiet.sh"
printf '{"window_width": 540, "window_height": 960, "window_x": 0, "window_y": 0, "engine_last_folder": "%s", "AddedEngines": "/gone/engine --uci\\n%s"}\n' \
  "$progs" "$progs/quiet.sh" >"$data/preferences.json"

card_y=$((1920 - 883))
engine_row=$((card_y + 250))
# other_row: the list's last row, "Other engine…", under the engines the settings last listed.
other_row() {
  local count
  count=$(grep -F "Engines found: " "$log" | tail -n 1 | sed 's/^.*Engines found: //' | awk -F'; ' '{ print NF }')
  echo $((engine_row + 42 + 84 * count + 42))
}
open_settings() {
  "$game_program" --data-dir "$data" >"$out/engine-file.out" 2>&1 &
  game=$!
  wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the start button did not come"
  find_game_window
  click 540 $((1920 - 422))                             # start button
  sleep 0.8
  click 540 "$engine_row"                               # settings
  expect "Engines found: " 30
  sleep 0.5
}
choose_other() {
  click 540 "$engine_row"                               # the engine list opens
  sleep 0.5
  shot "$1-list"
  click 540 "$(other_row)"
  expect "Picker: " 5
}

open_settings
expect "/gone/engine --uci was removed from the engines: no such file"
grep -q "AddedEngines" "$data/preferences.json" && grep -q "/gone/engine" "$data/preferences.json" && fail "the vanished engine was kept"
expect "Engine notice: engine --uci was removed from the engines: no such file / quiet.sh did not answer"
expect "$progs/quiet.sh did not answer as an engine this time and is not listed"
[ "$(pref AddedEngines)" = "$progs/quiet.sh" ] || fail "the silent engine was not kept: $(cat "$data/preferences.json")"
shot dropped

# A script that writes garbage: refused, nothing kept, the list as it was.
choose_other garbage
shot chooser
before=$(wc -l <"$log")
xdotool type --delay 120 garb
keys Down
wait_log_text "Picker: ▸ .. | > garbage.sh" 5 "$before" || fail "the chooser did not offer garbage.sh: $(grep 'Picker: ' "$log" | tail -n 1)"
keys Return
expect "Picker: > ▸ Add $progs/garbage.sh" 5
shot arguments
keys Return
expect "Not added as an engine: $progs/garbage.sh (no answer to \"uci\"" 20
expect "Engine notice: garbage.sh is not an engine the game can use: no answer"
shot refused
grep -q "garbage" "$data/preferences.json" && fail "the refused program was kept: $(cat "$data/preferences.json")"

# GNU Chess with --uci: added, chosen and listed as a UCI engine.
choose_other gnuchess
before=$(wc -l <"$log")
xdotool type --delay 120 gnu
keys Down
wait_log_text "Picker: ▸ .. | > gnuchess" 5 "$before" || fail "the chooser did not offer gnuchess"
keys Return
expect "Picker: > ▸ Add $progs/gnuchess" 5
xdotool type --delay 120 -- "--uci"
expect "Picker: > ▸ Add $progs/gnuchess --uci" 5
shot arguments-typed
keys Return
expect "Engine added: $progs/gnuchess --uci" 20
expect "Engine notice: Added and chosen: GNU Chess"
[ "$(pref Engine)" = "$progs/gnuchess --uci" ] || fail "the engine chosen is not kept: $(cat "$data/preferences.json")"
[ "$(pref AddedEngines)" = "$progs/quiet.sh\\n$progs/gnuchess --uci" ] || fail "the engine added is not kept: $(cat "$data/preferences.json")"
grep -F "Engines found: " "$log" | tail -n 1 | grep -qF "GNU Chess 6.2.9 · UCI · depth ($progs/gnuchess --uci)" \
  || grep -F "Engines found: " "$log" | tail -n 1 | grep -q "GNU Chess [^·]*· UCI · depth ($progs/gnuchess --uci)" \
  || fail "GNU Chess is not listed as a UCI engine: $(grep -F 'Engines found: ' "$log" | tail -n 1)"
shot added
click 540 "$engine_row"
sleep 0.5
shot added-list
keys Escape

# The next start lists it again, chosen.
kill "$game"; wait "$game" 2>/dev/null || true
rm -f "$log"
open_settings
grep -F "Engines found: " "$log" | tail -n 1 | grep -q "GNU Chess [^·]*· UCI · depth ($progs/gnuchess --uci)" \
  || fail "the added engine is not listed at the next start: $(grep -F 'Engines found: ' "$log" | tail -n 1)"
grep -q "was removed from the engines" "$log" && fail "an engine was dropped at the next start"
shot kept

# Its program gone: dropped with a notice at the next start, the choice back to Stockfish.
kill "$game"; wait "$game" 2>/dev/null || true
rm -f "$log" "$progs/gnuchess"
open_settings
expect "$progs/gnuchess --uci was removed from the engines: no such file"
[ -z "$(pref Engine)" ] || fail "the vanished engine is still chosen: $(cat "$data/preferences.json")"
[ "$(pref AddedEngines)" = "$progs/quiet.sh" ] || fail "the vanished engine is still kept: $(cat "$data/preferences.json")"
shot gone
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "engine-file: garbage refused, GNU Chess --uci added, chosen and kept, vanished engines dropped with a notice; shots in $out"

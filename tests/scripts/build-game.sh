#!/usr/bin/env bash
# scripts/build-game.sh leaves a built game as it is when nothing it is built from changed, and builds
# it again after a source file changed or a file was removed from a source folder (a git pull does both).
# Runs alone: it builds the game again while the other script and window tests would run it.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
program=src/ChessGame/bin/Release/native/ChessGame
fail() { echo "build-game: $*" >&2; exit 1; }
stamp() { stat -c %Y.%y "$program"; }

scripts/build-game.sh
[ -x "$program" ] || fail "no program after a build"

before=$(stamp)
scripts/build-game.sh
[ "$(stamp)" = "$before" ] || fail "an unchanged game was built again"

# An edited file (its time is what an edit or a pull changes; its content stays as it is).
sleep 1; touch src/Platform/Core/HostLocal.cs
before=$(stamp)
scripts/build-game.sh
[ "$(stamp)" != "$before" ] || fail "the game was not built again after a source file changed"

# A file removed from a folder changes the folder's time.
sleep 1; touch src/KeloCommon/Data
before=$(stamp)
scripts/build-game.sh
[ "$(stamp)" != "$before" ] || fail "the game was not built again after a source folder changed"
[ -x "$program" ] || fail "no program after the last build"
echo "build-game: unchanged left as it is; rebuilt after a changed file and a changed folder"

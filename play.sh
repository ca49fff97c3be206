#!/usr/bin/env bash
# Runs the game in its window. Arguments go to the game (see README).
set -euo pipefail
# The game runs where it was called from, so file arguments (./play.sh game.pgn) mean what they say.
caller=$PWD
cd "$(dirname "$(readlink -f "$0")")"
root=$PWD
source scripts/packages.sh
scripts/ensure-packages.sh "${RUNTIME_PACKAGES[@]}"
export PATH="$PATH:/usr/games"
dotnet build src/ChessGame/ChessGame.csproj -c Release -nologo -v quiet
cd "$caller"
exec dotnet "$root/src/ChessGame/bin/Release/net10.0/ChessGame.dll" "$@"

#!/usr/bin/env bash
# Runs the game in its window. Arguments go to the game (see README).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/packages.sh
scripts/ensure-packages.sh "${RUNTIME_PACKAGES[@]}"
export PATH="$PATH:/usr/games"
dotnet build src/ChessGame/ChessGame.csproj -c Release -nologo -v quiet
exec dotnet src/ChessGame/bin/Release/net10.0/ChessGame.dll "$@"

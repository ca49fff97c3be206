#!/usr/bin/env bash
# Compiles the game ahead of time into one native program, src/ChessGame/bin/Release/native/ChessGame
# (what ./play.sh runs, and the window tests and the figures benchmark with it). The first time takes
# a minute or two (the compiler's packages are fetched, the whole game compiled); after that an
# unchanged game is left as it is in a few seconds. Needs gcc and the C library's files to link
# (scripts/packages.sh: BUILD_PACKAGES).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
dotnet publish src/ChessGame/ChessGame.csproj -c Release --use-current-runtime -o src/ChessGame/bin/Release/native -nologo -v quiet

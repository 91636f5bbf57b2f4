#!/usr/bin/env bash
# Sets the machine up and starts the game; arguments go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/setup.sh
exec dotnet run --project src/App -c Release -- "$@"

#!/usr/bin/env bash
# Starts the game in a window. Options are passed on; see --help.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
exec dotnet run --project src/Salvo.Desktop -c Release -- "$@"

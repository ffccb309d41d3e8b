#!/usr/bin/env bash
# Runs every test: engine, game (headless) and desktop (one real window under a virtual screen).
# Installs the virtual screen and window libraries first when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh --tests
dotnet test Salvo.slnx -c Release

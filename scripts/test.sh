#!/usr/bin/env bash
# Runs every test: engine, game (headless) and desktop (one real window under a virtual screen).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet test Salvo.slnx -c Release

#!/usr/bin/env bash
# Runs every test: unit, component and end-to-end tests headless, and the visual tests in a real
# window (under Xvfb when there is no display; they are skipped with a message when neither exists).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
cd "$here"
mkdir -p artifacts/test-results
# The solution build also builds the game executable in Release (tests/Visual does, before its own
# build): that is what the visual tests start, as a player would.
dotnet build Tumblewise.slnx -nologo -v q -clp:ErrorsOnly
mkdir -p artifacts && touch artifacts/.build-stamp
dotnet test Tumblewise.slnx --no-build -nologo -v q \
  --logger "console;verbosity=minimal" --logger "trx;LogFilePrefix=results" --results-directory artifacts/test-results "$@"

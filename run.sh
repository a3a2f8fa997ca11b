#!/usr/bin/env bash
# Runs the Zelvora desktop app with its embedded server; extra arguments go to the app (for example --server URL).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
scripts/install-desktop-entries.sh
exec dotnet run --project src/Zelvora.Desktop -c Release -- "$@"

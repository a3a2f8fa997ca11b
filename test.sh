#!/usr/bin/env bash
# Runs every test: installs what the tests need, starts PostgreSQL and a virtual display, then the whole suite.
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh --test

cleanup() {
  [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null || true
  [ -n "${PG_DIR:-}" ] && "${PG_STOP[@]}" >/dev/null 2>&1 || true
}
trap cleanup EXIT

if [ -z "${ZELVORA_TEST_POSTGRES:-}" ]; then
  ZELVORA_TEST_POSTGRES=$(scripts/start-postgres.sh)
  export ZELVORA_TEST_POSTGRES
  PG_DIR=$(ls -dt /tmp/zelvora-pg.* | head -n 1)
  if [ "$(id -u)" -eq 0 ]; then PG_STOP=(runuser -u postgres -- "$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)/pg_ctl" -D "$PG_DIR/data" stop -m immediate)
  else PG_STOP=("$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)/pg_ctl" -D "$PG_DIR/data" stop -m immediate); fi
fi

if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:97
  # Tall enough for the window at 1080 × 1920 (the layout checks) and at a 1.5 desktop scale; a smaller screen clamps it.
  Xvfb "$DISPLAY" -screen 0 1920x2048x24 -nolisten tcp >/tmp/zelvora-xvfb.log 2>&1 &
  XVFB_PID=$!
  sleep 1
fi

mkdir -p artifacts
set +e
dotnet test Zelvora.slnx --nologo -c Release --logger "trx" --results-directory artifacts/test-results "$@" 2>&1 | tee artifacts/test-output.txt
status=${PIPESTATUS[0]}
set -e
# One plain summary line over all test projects.
passed=$(grep -oE 'Passed: +[0-9]+' artifacts/test-output.txt | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' artifacts/test-output.txt | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' artifacts/test-output.txt | awk '{s+=$2} END {print s+0}')
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"

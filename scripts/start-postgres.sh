#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster on loopback for the server tests and prints its connection string.
set -euo pipefail
PORT="${ZELVORA_PG_PORT:-}"
if [ -z "$PORT" ]; then
  for p in $(seq 55432 55532); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then PORT=$p; break; fi
  done
fi
BIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
DIR=$(mktemp -d /tmp/zelvora-pg.XXXXXX)
if [ "$(id -u)" -eq 0 ]; then
  chown postgres:postgres "$DIR"
  AS=(runuser -u postgres --)
else
  AS=()
fi
"${AS[@]}" "$BIN/initdb" -D "$DIR/data" -U zelvora --auth=trust -E UTF8 >"$DIR/initdb.log" 2>&1
"${AS[@]}" "$BIN/pg_ctl" -D "$DIR/data" -l "$DIR/server.log" -w \
  -o "-c listen_addresses=127.0.0.1 -c port=$PORT -c unix_socket_directories=$DIR -c fsync=off -c max_connections=300" start >/dev/null
echo "Host=127.0.0.1;Port=$PORT;Username=zelvora;Database=postgres"

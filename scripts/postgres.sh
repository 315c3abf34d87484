#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the tests and the bench: a temporary folder, a free loopback
# port, a random password, and never the machine's own cluster or service.
#
#   bash scripts/postgres.sh COMMAND [ARGS...]
#
# starts the cluster, runs COMMAND with KAGEMI_TEST_POSTGRESQL set to its connection string, stops
# the cluster (also on Ctrl+C) and exits with COMMAND's status. PostgreSQL refuses to run as root,
# so under root the cluster runs as the system user "kagemi-pg", which setup.sh creates.
set -euo pipefail

pg_user=kagemi-pg
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
  echo "postgres: PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb); run scripts/setup.sh, or apt-get install postgresql." >&2
  exit 90
fi

as_owner=()
if [ "$(id -u)" -eq 0 ]; then
  id "$pg_user" >/dev/null 2>&1 || { echo "postgres: the system user $pg_user is missing; run scripts/setup.sh." >&2; exit 90; }
  as_owner=(runuser -u "$pg_user" --)
fi

free_port() {
  for _ in $(seq 1 50); do
    local port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return 0; }
  done
  return 1
}

dir=$(mktemp -d /tmp/kagemi-pg.XXXXXX)
password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
started=0
stop() {
  if [ "$started" -eq 1 ]; then "${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$dir"
}
trap stop EXIT
trap 'exit 130' INT TERM

printf '%s\n' "$password" > "$dir/pw"
[ ${#as_owner[@]} -gt 0 ] && chown -R "$pg_user" "$dir"
chmod 700 "$dir"
"${as_owner[@]}" "$bin/initdb" -D "$dir/data" -U kagemi --pwfile="$dir/pw" --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
  || { echo "postgres: initdb failed:" >&2; cat "$dir/initdb.log" >&2; exit 90; }
rm -f "$dir/pw"

port=$(free_port) || { echo "postgres: no free loopback port found." >&2; exit 90; }
# Three server processes with their pools, and the tests' parallel servers, need more than the default 100.
"${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
  -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$dir -c max_connections=500 -c shared_buffers=128MB" start >/dev/null \
  || { echo "postgres: the cluster did not start:" >&2; cat "$dir/server.log" >&2; exit 90; }
started=1

export KAGEMI_TEST_POSTGRESQL="Host=127.0.0.1;Port=$port;Username=kagemi;Password=$password;Database=postgres"
echo "postgres: throwaway cluster on 127.0.0.1:$port in $dir"
status=0
"$@" || status=$?
exit $status

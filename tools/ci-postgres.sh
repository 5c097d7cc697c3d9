#!/usr/bin/env bash
# A throwaway PostgreSQL for the scores server's tests: Debian's package, a cluster in a temp
# folder, listening on 127.0.0.1 on a free port, run as a non-root user when CI runs as root.
# Source it, then: ci_postgres_start (exports NH_SCORES_POSTGRES) ... ci_postgres_stop.

ci_postgres_start() {
  if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    echo "ci-postgres: installing postgresql"
    local apt=(apt-get)
    [ "$(id -u)" -eq 0 ] || apt=(sudo apt-get)
    DEBIAN_FRONTEND=noninteractive "${apt[@]}" update -qq
    DEBIAN_FRONTEND=noninteractive "${apt[@]}" install -y -qq postgresql >/dev/null
  fi
  local bin
  bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"
  CI_PG_DIR="$(mktemp -d /tmp/nh-pg.XXXXXX)"
  local as=()
  if [ "$(id -u)" -eq 0 ]; then
    # The server refuses to run as root.
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres "$CI_PG_DIR"
    as=(runuser -u postgres --)
  fi
  local port=55432
  while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do
    port=$((port + 1))
  done
  "${as[@]}" "$bin/initdb" -D "$CI_PG_DIR/data" -U nh --auth=trust -E UTF8 >"$CI_PG_DIR/initdb.log" 2>&1 \
    || { cat "$CI_PG_DIR/initdb.log"; return 1; }
  "${as[@]}" "$bin/pg_ctl" -D "$CI_PG_DIR/data" -l "$CI_PG_DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $CI_PG_DIR -c fsync=off -c max_connections=300" start >/dev/null \
    || { cat "$CI_PG_DIR/server.log"; return 1; }
  CI_PG_CTL=("${as[@]}" "$bin/pg_ctl" -D "$CI_PG_DIR/data")
  export NH_SCORES_POSTGRES="Host=127.0.0.1;Port=$port;Username=nh;Database=postgres"
  echo "ci-postgres: PostgreSQL on 127.0.0.1:$port ($CI_PG_DIR)"
}

ci_postgres_stop() {
  if [ -n "${CI_PG_DIR:-}" ]; then
    "${CI_PG_CTL[@]}" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$CI_PG_DIR"
    CI_PG_DIR=
  fi
}

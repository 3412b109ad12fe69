#!/usr/bin/env bash
# A private PostgreSQL cluster for the server tests, on 127.0.0.1 only, in a temporary folder.
#
#   eval "$(bash tests/Tessara.Server.Tests/postgres-ci.sh start)"   # installs PostgreSQL if missing, starts it,
#                                                                    # exports TESSARA_TEST_POSTGRES and TESSARA_PG_DIR
#   bash tests/Tessara.Server.Tests/postgres-ci.sh stop              # stops it and removes the folder (TESSARA_PG_DIR)
#
# Only the export lines go to standard output; progress goes to standard error. Run as root, the cluster runs as
# the unprivileged "postgres" user (made when missing), since PostgreSQL refuses to run as root.
set -euo pipefail

mode="${1:-start}"

log() { echo "postgres-ci: $*" >&2; }

find_bin() {
    local dir
    if command -v pg_ctl >/dev/null 2>&1 && command -v initdb >/dev/null 2>&1; then
        dirname "$(readlink -f "$(command -v pg_ctl)")"
        return 0
    fi
    dir="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)"
    if [ -n "$dir" ] && [ -x "$dir/initdb" ]; then
        echo "$dir"
        return 0
    fi
    return 1
}

install_postgres() {
    if [ "$(id -u)" -ne 0 ]; then
        log "PostgreSQL is not installed and installing it needs root"
        exit 1
    fi
    log "installing PostgreSQL with apt-get"
    # Install the programs only: no system-wide cluster is made or started.
    mkdir -p /etc/postgresql-common
    if ! grep -qs '^create_main_cluster' /etc/postgresql-common/createcluster.conf; then
        echo "create_main_cluster = false" >>/etc/postgresql-common/createcluster.conf
    fi
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
}

# Runs a command as the cluster's user: "postgres" when we are root, else ourselves.
as_owner() {
    if [ "$(id -u)" -eq 0 ]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

free_port() {
    local port
    for port in $(seq 55432 55632); do
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
            echo "$port"
            return 0
        fi
    done
    log "no free port between 55432 and 55632"
    exit 1
}

start() {
    local bin dir port password
    bin="$(find_bin || true)"
    if [ -z "$bin" ]; then
        install_postgres
        bin="$(find_bin)"
    fi
    if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
        useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    fi

    dir="$(mktemp -d "${TMPDIR:-/tmp}/tessara-pg.XXXXXX")"
    port="$(free_port)"
    password="$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    printf '%s\n' "$password" >"$dir/password"
    chmod 600 "$dir/password"
    if [ "$(id -u)" -eq 0 ]; then
        chown -R postgres "$dir"
    fi

    log "initialising a cluster in $dir"
    as_owner "$bin/initdb" -D "$dir/data" -U tessara --pwfile="$dir/password" --auth=scram-sha-256 \
        --encoding=UTF8 --locale=C >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/password"

    # Test data is thrown away afterwards: durability settings are off for speed.
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
        start >&2 || { cat "$dir/server.log" >&2; exit 1; }

    PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U tessara -d postgres -v ON_ERROR_STOP=1 -q \
        -c "CREATE DATABASE tessara_test" >&2

    log "PostgreSQL listens on 127.0.0.1:$port"
    echo "export TESSARA_PG_DIR='$dir'"
    echo "export TESSARA_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=tessara;Password=$password;Database=tessara_test'"
}

stop() {
    local dir="${TESSARA_PG_DIR:-}" bin
    if [ -z "$dir" ] || [ ! -d "$dir/data" ]; then
        log "no cluster to stop (TESSARA_PG_DIR is not set or has no cluster)"
        return 0
    fi
    bin="$(find_bin)"
    as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >&2 || true
    rm -rf "$dir"
    log "stopped and removed $dir"
}

case "$mode" in
    start) start ;;
    stop) stop ;;
    *)
        echo "usage: $0 start|stop" >&2
        exit 2
        ;;
esac

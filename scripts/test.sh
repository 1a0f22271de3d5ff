#!/usr/bin/env bash
# Runs every test of Zindral on this machine: installs what is missing (as root, on Debian),
# starts a private MariaDB on 127.0.0.1, runs `dotnet test`, then the visual smoke test under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)

need_pkgs=()
command -v xvfb-run >/dev/null || need_pkgs+=(xvfb xauth)
command -v mariadbd >/dev/null || need_pkgs+=(mariadb-server mariadb-client)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need_pkgs+=(libgl1 libgl1-mesa-dri libglx-mesa0)
command -v xdotool >/dev/null || need_pkgs+=(xdotool)
command -v xprop >/dev/null || need_pkgs+=(x11-utils)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "missing packages: ${need_pkgs[*]} (run as root or install them)" >&2
    exit 1
  fi
  # keep the packages from starting their own servers
  printf '#!/bin/sh\nexit 101\n' > /usr/sbin/policy-rc.d && chmod +x /usr/sbin/policy-rc.d
  apt-get update -q
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends \
    "${need_pkgs[@]}" libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0
fi

WORK=$(mktemp -d /tmp/zindral-test.XXXXXX)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT

# --- MariaDB on 127.0.0.1 ---
DB="$WORK/db"
mkdir -p "$DB/data"
DB_PORT=${ZINDRAL_TEST_DB_PORT:-33306}
mariadb-install-db --no-defaults --datadir="$DB/data" --user=root \
  --auth-root-authentication-method=socket --skip-test-db >"$DB/install.log" 2>&1
mariadbd --no-defaults --datadir="$DB/data" --socket="$DB/mysqld.sock" --pid-file="$DB/mysqld.pid" \
  --port="$DB_PORT" --bind-address=127.0.0.1 --skip-name-resolve --user=root \
  --log-error="$DB/mysqld.err" </dev/null &
pids+=($!)
for _ in $(seq 1 600); do
  mariadb-admin --no-defaults --socket="$DB/mysqld.sock" -uroot ping >/dev/null 2>&1 && break
  sleep 0.1
done
mariadb-admin --no-defaults --socket="$DB/mysqld.sock" -uroot ping >/dev/null
# An administrator account for the tests' migrations; each test creates its own database.
mariadb --no-defaults --socket="$DB/mysqld.sock" -uroot <<SQL
CREATE USER IF NOT EXISTS 'zindral_admin'@'127.0.0.1' IDENTIFIED BY 'admin-test-pw';
GRANT ALL PRIVILEGES ON *.* TO 'zindral_admin'@'127.0.0.1' WITH GRANT OPTION;
FLUSH PRIVILEGES;
SQL
export ZINDRAL_TEST_MYSQL_ADMIN="Server=127.0.0.1;Port=$DB_PORT;User ID=zindral_admin;Password=admin-test-pw;SslMode=None"

export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Zindral.sln -c Release -nologo -v q
# The Desktop tests open real windows: run them under a virtual display.
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test Zindral.sln -c Release --no-build -nologo --logger "console;verbosity=minimal"

#!/usr/bin/env bash
# Plays Zindral with a local stack on 127.0.0.1: the level file server (HTTP + FTP) with the catalog
# API (an embedded catalog database) and the room service.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! ldconfig -p 2>/dev/null | grep -q 'libGL.so.1'; then
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -q
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends libgl1 libgl1-mesa-dri libglx-mesa0
  else
    echo "OpenGL libraries are missing: install libgl1 libgl1-mesa-dri libglx-mesa0" >&2
    exit 1
  fi
fi

# The local stack's server, and the game itself precompiled (ReadyToRun) as it ships: the first
# level load skips most of the JIT.
dotnet build src/Zindral.Server -c Release -nologo -v q
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
dotnet publish src/Zindral.Desktop -c Release -r "$rid" -o out/zindral -nologo -v q

# Register the zindral:// scheme for this user, so links open the game.
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@ROOT@|$PWD|g" scripts/zindral.desktop >"$apps/zindral.desktop"
if command -v xdg-mime >/dev/null 2>&1; then
  xdg-mime default zindral.desktop x-scheme-handler/zindral || true
else
  mimeapps="${XDG_CONFIG_HOME:-$HOME/.config}/mimeapps.list"
  mkdir -p "$(dirname "$mimeapps")"
  grep -q '^x-scheme-handler/zindral=' "$mimeapps" 2>/dev/null ||
    { grep -q '^\[Default Applications\]' "$mimeapps" 2>/dev/null || echo '[Default Applications]' >>"$mimeapps"
      sed -i '/^\[Default Applications\]/a x-scheme-handler/zindral=zindral.desktop' "$mimeapps"; }
fi


# One local stack per user, shared by every game started with this script (so two windows from
# two terminals see each other's published levels): started by the first, stopped when the last
# game that uses it closes. Its secrets are generated once and kept beside it (mode 600).
STACK=${ZINDRAL_STACK_DIR:-${XDG_RUNTIME_DIR:-/tmp}/zindral-stack-$(id -u)}
mkdir -p "$STACK/root/New" "$STACK/catalog" "$STACK/clients"
chmod 700 "$STACK"
if ! grep -q "^Rooms__AppKey=" "$STACK/secrets.env" 2>/dev/null; then
  umask 077
  {
    echo "ZINDRAL_FTP_USER=zindral"
    echo "ZINDRAL_FTP_PASSWORD=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    echo "ZINDRAL_FRIENDS_USER=friends"
    echo "ZINDRAL_FRIENDS_PASSWORD=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    echo "Rooms__AppKey=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  } >"$STACK/secrets.env"
fi
set -a
# shellcheck disable=SC1091
. "$STACK/secrets.env"
set +a
# The sample advertising feed (Ads/) and promotion files (Promo/), served from the root.
cp -r assets/server/. "$STACK/root/"
HTTP_PORT=${ZINDRAL_HTTP_PORT:-18080}
FTP_PORT=${ZINDRAL_FTP_PORT:-18021}
ROOM_PORT=${ZINDRAL_ROOM_PORT:-18090}

touch "$STACK/clients/$$"
cleanup() {
  rm -f "$STACK/clients/$$"
  for client in "$STACK"/clients/*; do
    [ -e "$client" ] || continue
    if kill -0 "$(basename "$client")" 2>/dev/null; then return; fi
    rm -f "$client"
  done
  # the last game closed: stop the stack it shared
  if [ -s "$STACK/server.pid" ]; then kill "$(cat "$STACK/server.pid")" 2>/dev/null || true; rm -f "$STACK/server.pid"; fi
}
trap cleanup EXIT

if ! { [ -s "$STACK/server.pid" ] && kill -0 "$(cat "$STACK/server.pid")" 2>/dev/null; }; then
  ZINDRAL_CATALOG_DATA="$STACK/catalog" \
    dotnet src/Zindral.Server/bin/Release/net10.0/zindral-server.dll serve --root "$STACK/root" \
    --http "http://127.0.0.1:$HTTP_PORT" --ftp-port "$FTP_PORT" --room-port "$ROOM_PORT" \
    >>"$STACK/server.log" 2>&1 &
  echo $! >"$STACK/server.pid"
  for _ in $(seq 1 100); do
    curl -sf "http://127.0.0.1:$HTTP_PORT/api/levels?order=recent" >/dev/null 2>&1 && break
    kill -0 "$(cat "$STACK/server.pid")" 2>/dev/null || { echo "the local stack did not start: see $STACK/server.log" >&2; exit 1; }
    sleep 0.1
  done
fi

export Zindral__Online__FileServerUrl="http://127.0.0.1:$HTTP_PORT/Levels/"
export Zindral__Online__FtpHost=127.0.0.1 Zindral__Online__FtpPort=$FTP_PORT
export Zindral__Online__FriendsUser=$ZINDRAL_FRIENDS_USER Zindral__Online__FriendsPassword=$ZINDRAL_FRIENDS_PASSWORD
export Zindral__Online__RoomHost=127.0.0.1 Zindral__Online__RoomPort=$ROOM_PORT
export Zindral__Online__RoomAppKey=$Rooms__AppKey

# The stack is on loopback: online features work without another network.
export ZINDRAL_NETWORK=${ZINDRAL_NETWORK:-on}

out/zindral/zindral "$@"

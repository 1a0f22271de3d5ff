#!/usr/bin/env bash
# Plays Zindral with a local stack: the level file server (HTTP + FTP) and the room service on
# 127.0.0.1, and the embedded catalog database. Everything stops when the game closes.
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

dotnet build Zindral.sln -c Release -nologo -v q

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

STACK=$(mktemp -d /tmp/zindral-stack.XXXXXX)
mkdir -p "$STACK/root/New"
# The sample advertising feed (Ads/) and promotion files (Promo/), served from the root.
cp -r assets/server/. "$STACK/root/"
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
  rm -rf "$STACK"
}
trap cleanup EXIT

# Local-only accounts for this session's stack.
export ZINDRAL_FTP_USER=${ZINDRAL_FTP_USER:-zindral}
export ZINDRAL_FTP_PASSWORD=${ZINDRAL_FTP_PASSWORD:-$(head -c 12 /dev/urandom | od -An -tx1 | tr -d ' \n')}
export ZINDRAL_FRIENDS_USER=${ZINDRAL_FRIENDS_USER:-friends}
export ZINDRAL_FRIENDS_PASSWORD=${ZINDRAL_FRIENDS_PASSWORD:-$(head -c 12 /dev/urandom | od -An -tx1 | tr -d ' \n')}
export Rooms__AppKey=${Rooms__AppKey:-$(head -c 12 /dev/urandom | od -An -tx1 | tr -d ' \n')}
HTTP_PORT=${ZINDRAL_HTTP_PORT:-18080}
FTP_PORT=${ZINDRAL_FTP_PORT:-18021}
ROOM_PORT=${ZINDRAL_ROOM_PORT:-18090}

dotnet src/Zindral.Server/bin/Release/net10.0/zindral-server.dll serve --root "$STACK/root" \
  --http "http://127.0.0.1:$HTTP_PORT" --ftp-port "$FTP_PORT" --room-port "$ROOM_PORT" \
  >"$STACK/server.log" 2>&1 &
server_pid=$!

export Zindral__Online__FileServerUrl="http://127.0.0.1:$HTTP_PORT/Levels/"
export Zindral__Online__FtpHost=127.0.0.1 Zindral__Online__FtpPort=$FTP_PORT
export Zindral__Online__FtpUser=$ZINDRAL_FTP_USER Zindral__Online__FtpPassword=$ZINDRAL_FTP_PASSWORD
export Zindral__Online__FriendsUser=$ZINDRAL_FRIENDS_USER Zindral__Online__FriendsPassword=$ZINDRAL_FRIENDS_PASSWORD
export Zindral__Online__RoomHost=127.0.0.1 Zindral__Online__RoomPort=$ROOM_PORT
export Zindral__Online__RoomAppKey=$Rooms__AppKey

# The stack is on loopback: online features work without another network.
export ZINDRAL_NETWORK=${ZINDRAL_NETWORK:-on}

dotnet src/Zindral.Desktop/bin/Release/net10.0/zindral.dll "$@"

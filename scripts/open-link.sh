#!/usr/bin/env bash
# Opens a zindral:// link (the desktop's handler of the zindral scheme, installed by play.sh): a
# running game takes it over its local socket; otherwise the game starts with its local stack.
set -euo pipefail
cd "$(dirname "$0")/.."
socket="${XDG_RUNTIME_DIR:-/tmp}/zindral/links.sock"
[ -n "${XDG_RUNTIME_DIR:-}" ] || socket="/tmp/zindral-$(id -un)/links.sock"
if [ -S "$socket" ]; then
  exec out/zindral/zindral open "$1"
fi
exec bash scripts/play.sh open "$1"

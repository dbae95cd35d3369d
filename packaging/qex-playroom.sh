#!/bin/sh
# Starts the game from wherever it is installed; the game finds its content/ folder beside itself.
set -e
here=$(dirname "$(readlink -f "$0")")
exec "$here/Playroom.App" "$@"

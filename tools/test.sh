#!/usr/bin/env bash
# Sets the machine up and runs every test. Display tests need an X server: without one, a private
# Xvfb is started for the run.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/setup.sh
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  # -displayfd: the server picks a free display number itself and writes it back, so two runs on one machine never
  # share (or fight over) a display. -noreset: the server never resets when its last client leaves, so one test
  # closing its window cannot race the next one opening
  fifo=$(mktemp -u /tmp/threematch-xvfb.XXXXXX)
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1280x1280x24 -nolisten tcp -noreset 3>"$fifo" >/tmp/threematch-xvfb.log 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
  n=""
  read -r -t 10 n <"$fifo" || true
  rm -f "$fifo"
  if [ -z "$n" ]; then echo "test: the X virtual framebuffer did not start (see /tmp/threematch-xvfb.log)" >&2; exit 1; fi
  export DISPLAY=":$n"
fi
dotnet test Threematch.slnx --nologo "$@"

#!/usr/bin/env bash
# Sets the machine up and runs every test. Display tests need an X server: without one, a private
# Xvfb is started for the run.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/setup.sh
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 110); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break; done
  # -noreset: the server never resets when its last client leaves, so one test closing its window cannot
  # race the next one opening
  Xvfb ":$n" -screen 0 1280x1280x24 -nolisten tcp -noreset >/tmp/threematch-xvfb.log 2>&1 &
  xvfb_pid=$!
  export DISPLAY=":$n"
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT
dotnet test Threematch.slnx --nologo "$@"

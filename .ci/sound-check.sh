#!/usr/bin/env bash
# The game heard: a sound server with a null sink as the sound device, its monitor recorded while
# the slice walkthrough plays in the window under a virtual display, and the recordings checked
# by tools/SoundCheck against the game's log:
#   1. music and effects at their defaults: no sample clips (the mix has headroom and a limiter);
#   2. the music turned down: every effect the log names is heard at its moment, at its level;
#   3. the game muted: nothing is heard at all.
# Time budget: three runs of the slice of about 25 s each, 80 s in all; each run is stopped
# after 90 s. SOUND_CHECK_KEEP=DIR keeps the recordings and logs there.
#
# Needs (Debian): pulseaudio pulseaudio-utils xvfb xauth, and the window's libraries
# (see windowed-smoke.sh).
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in pulseaudio parec pactl xvfb-run; do
  command -v "$tool" >/dev/null 2>&1 || { echo "sound check: '$tool' is missing (apt-get install pulseaudio pulseaudio-utils xvfb)" >&2; exit 1; }
done
if [ ! -f src/Orrery/bin/Debug/net10.0/Orrery.dll ] || [ ! -f tools/SoundCheck/bin/Debug/net10.0/SoundCheck.dll ]; then
  dotnet build Orrery.slnx -c Debug -v quiet -nologo
fi

work=$(mktemp -d)
export XDG_RUNTIME_DIR="$work/run"
mkdir -p "$XDG_RUNTIME_DIR"
chmod 700 "$XDG_RUNTIME_DIR"
pulse_pid=""
recorder=""
cleanup() {
  [ -n "$recorder" ] && kill "$recorder" 2>/dev/null || true
  [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
  if [ -n "${SOUND_CHECK_KEEP:-}" ]; then rm -rf "$SOUND_CHECK_KEEP"; mv "$work" "$SOUND_CHECK_KEEP"; else rm -rf "$work"; fi
}
trap cleanup EXIT

# A sound server of our own for this check only, its one sink a null sink that goes nowhere.
# No real-time scheduling and no CPU limit: on a busy machine the server's own watchdog would
# otherwise stop it in the middle of a run.
pulseaudio --daemonize=no --exit-idle-time=-1 -n --realtime=no --high-priority=no --no-cpu-limit=yes \
  --load="module-native-protocol-unix" \
  --load="module-null-sink sink_name=orrery_check rate=44100 channels=2" \
  --log-target=file:"$work/pulse.log" 2>/dev/null &
pulse_pid=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "sound check: the sound server did not start (see below)" >&2; cat "$work/pulse.log" >&2; exit 1; }
pactl set-default-sink orrery_check

game() { dotnet src/Orrery/bin/Debug/net10.0/Orrery.dll "$@"; }
check() { timeout 60 dotnet tools/SoundCheck/bin/Debug/net10.0/SoundCheck.dll "$@"; }

# play NAME [--set ...]: the slice in the window, recorded from its first sample to its last.
play() {
  local name=$1; shift
  local data="$work/$name"
  mkdir -p "$data"
  parec -d orrery_check.monitor --format=s16le --rate=44100 --channels=2 --latency-msec=10 > "$work/$name.raw" &
  recorder=$!
  # The recorder takes its time to start on a busy machine: the wall time of its first sample
  # is worked out from how much it has written at a known moment (4 bytes a frame).
  for _ in $(seq 100); do [ -s "$work/$name.raw" ] && break; sleep 0.05; done
  sleep 0.3
  local bytes now
  bytes=$(stat -c %s "$work/$name.raw")
  now=$(date +%s.%N)
  date -d "@$(awk -v n="$now" -v b="$bytes" 'BEGIN { printf "%.3f", n - b / 176400 }')" '+%Y-%m-%d %H:%M:%S.%3N' > "$work/$name.started"
  timeout 90 xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Orrery/bin/Debug/net10.0/Orrery.dll \
    --data-dir "$data" --script tests/walkthroughs/slice.script "$@" >/dev/null
  sleep 0.5
  kill "$recorder"; wait "$recorder" 2>/dev/null || true
  recorder=""
  if ! kill -0 "$pulse_pid" 2>/dev/null; then
    echo "sound check: the sound server stopped during the run; its log:" >&2
    tail -20 "$work/pulse.log" >&2
    exit 1
  fi
}

start=$SECONDS
status=0

echo "sound check: the slice with music and effects"
play full
check --recording "$work/full.raw" --started "$(cat "$work/full.started")" --log "$work/full/orrery.log" --content content || status=1

echo "sound check: the slice with the music turned down, every effect heard"
play effects --set OptionsMusicVol=float:0
check --recording "$work/effects.raw" --started "$(cat "$work/effects.started")" --log "$work/effects/orrery.log" --content content || status=1

echo "sound check: the slice muted"
play muted --set OptionsMuteValue=int:1
check --recording "$work/muted.raw" --silent || status=1

echo "sound check: $((SECONDS - start)) s"
exit $status

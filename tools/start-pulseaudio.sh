#!/usr/bin/env bash
# Starts a private PulseAudio for tests: a null sink "out" as the speakers and a pipe source "mic"
# as the microphone (PCM written into the FIFO is what the microphone hears: s16le, 48 kHz, mono).
# Prints the environment to use (PULSE_SERVER, KAVRO_TEST_MIC_FIFO) on stdout, and on stderr the
# command that stops it.
set -euo pipefail
dir="$(mktemp -d /tmp/kavro-pulse.XXXXXX)"
mkdir -p "$dir/runtime" "$dir/home"
chmod 700 "$dir/runtime"
# The module makes the FIFO itself.
XDG_RUNTIME_DIR="$dir/runtime" HOME="$dir/home" pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
  --disable-shm --log-target=file:"$dir/pulse.log" \
  --load="module-native-protocol-unix auth-anonymous=1 socket=$dir/native" \
  --load="module-null-sink sink_name=out" \
  --load="module-pipe-source source_name=mic file=$dir/mic.fifo format=s16le rate=48000 channels=1" \
  >/dev/null 2>&1 &
pid=$!
for _ in $(seq 100); do
  [ -S "$dir/native" ] && [ -p "$dir/mic.fifo" ] && break
  kill -0 "$pid" 2>/dev/null || { echo "start-pulseaudio: pulseaudio exited (see $dir/pulse.log)" >&2; exit 1; }
  sleep 0.05
done
[ -S "$dir/native" ] || { echo "start-pulseaudio: no socket after 5 s" >&2; kill "$pid"; exit 1; }
PULSE_SERVER="unix:$dir/native" pactl set-default-source mic >/dev/null 2>&1 || true
PULSE_SERVER="unix:$dir/native" pactl set-default-sink out >/dev/null 2>&1 || true
echo "PULSE_SERVER=unix:$dir/native"
echo "KAVRO_TEST_MIC_FIFO=$dir/mic.fifo"
echo "stop it with: kill $pid; rm -rf $dir" >&2

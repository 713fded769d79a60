#!/usr/bin/env bash
# Proves the Linux release: publishes it into a temporary folder, unpacks it into an empty one, starts it from
# there with a fresh data directory, waits for the home page, stops it with SIGTERM (exit 0, the save written),
# then starts it again and waits for the save to load. A file missing from the published layout fails here.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1400x24" bash "$0" "$@"
fi
timeout_s=${RELEASE_CHECK_TIMEOUT:-240}
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

bash "$root/tools/publish.sh" --out "$work/archives" linux-x64
archive=("$work"/archives/Marchline-*-linux-x64.tar.gz)
mkdir "$work/unpacked"
tar -C "$work/unpacked" -xzf "${archive[0]}"
app=("$work"/unpacked/Marchline-*-linux-x64/Marchline)
[ -x "${app[0]}" ] || { echo "release check: no executable in ${archive[0]}" >&2; exit 1; }
data="$work/data"
mkdir "$data"

# starts the game, waits for LINE in its log, sends SIGTERM and checks that it ended with 0
launch() {
  local line="$1" pid start status
  # the previous launch's log must not answer for this one
  [ -f "$data/marchline.log" ] && mv "$data/marchline.log" "$work/previous.log"
  (cd "$work" && exec "${app[0]}" --data-dir "$data") >"$work/game.out" 2>&1 &
  pid=$!
  start=$SECONDS
  until grep -q "$line" "$data/marchline.log" 2>/dev/null; do
    if ! kill -0 "$pid" 2>/dev/null; then
      echo "release check: the game ended before \"$line\"" >&2; cat "$work/game.out" >&2; exit 1
    fi
    if (( SECONDS - start > timeout_s )); then
      echo "release check: no \"$line\" within ${timeout_s} s" >&2; kill -KILL "$pid"; cat "$work/game.out" >&2; exit 1
    fi
    sleep 0.2
  done
  cp "$data/marchline.log" "$work/last.log"
  kill -TERM "$pid"
  status=0
  wait "$pid" || status=$?
  if [ "$status" != 0 ]; then
    echo "release check: exit code $status after SIGTERM" >&2; cat "$work/game.out" >&2; exit 1
  fi
}

launch "start-up: home page"
[ -s "$data/datagame" ] || { echo "release check: no save in the data directory after quitting" >&2; exit 1; }
launch "start-up: home page"
grep -q "Saved game loaded" "$work/last.log" || { echo "release check: the second launch did not load the save" >&2; cat "$data/marchline.log" >&2; exit 1; }
echo "release check: $(basename "${archive[0]}") started, reached the home page, quit with exit 0, and its save loaded"

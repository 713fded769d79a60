#!/usr/bin/env bash
# Publishes the self-contained release builds, one archive per system, named with the game's version:
#   tools/publish.sh [--out DIR] [--no-ready-to-run] [RID ...]   (archives go to artifacts/release by default)
# RIDs default to linux-x64 win-x64 osx-x64 osx-arm64 (the systems the window library ships natively for).
# Each archive holds Marchline-VERSION-RID/: the executable, the native window library, content/, the licences;
# the Linux one also a desktop entry and its icon. Needs only the .NET SDK.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/release"
# ReadyToRun (the game's own code and its libraries compiled ahead) brings the first frame sooner (bench/startup.sh):
# the content check, the drawing's set-up and the first frame run precompiled code instead of waiting for the JIT.
# The framework and the game are compiled ahead into one composite image, which the runtime loads at once: the first
# frame came ~20-35 ms sooner again than with each assembly compiled on its own (the Linux archive grows by ~5 MB).
# Trimming is not used: it measured slower to the first frame (the trimmed framework loses its precompiled
# code; with ReadyToRun on as well it is still slower) and it switches off the reflection the crash report's JSON uses.
ready_to_run=true
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --no-ready-to-run) ready_to_run=false; shift ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "publish.sh: unknown option $1" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

project="$root/src/Marchline.Desktop/Marchline.Desktop.csproj"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(dotnet msbuild "$project" -getProperty:Version)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# the icon is drawn by the game's own code
dotnet run -c Release --project "$project" -- export-icon --out "$work/marchline.png" --ico "$work/marchline.ico" >/dev/null

for rid in "${rids[@]}"; do
  name="Marchline-$version-$rid"
  dir="$work/$rid/$name"
  extra=()
  case "$rid" in win-*) extra+=("-p:ApplicationIcon=$work/marchline.ico") ;; esac
  echo "publishing $name"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=$ready_to_run -p:PublishReadyToRunComposite=$ready_to_run \
    "${extra[@]}" -o "$dir" -nologo -v quiet
  cp "$root/LICENSE" "$dir/LICENSE.txt"
  cp "$root/content/Fonts/LICENSE-DejaVu.txt" "$dir/LICENSE-DejaVu.txt"
  case "$rid" in
    linux-*)
      cp "$work/marchline.png" "$root/tools/release/marchline.desktop" "$root/tools/release/install-desktop-entry.sh" "$dir/"
      ;;
  esac
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      dotnet msbuild "$root/tools/release/zip.proj" -t:Zip -p:Source="$work/$rid" -p:Destination="$out/$name.zip" -nologo -v:quiet
      echo "  $out/$name.zip"
      ;;
    *)
      tar -C "$work/$rid" -czf "$out/$name.tar.gz" "$name"
      echo "  $out/$name.tar.gz"
      ;;
  esac
done

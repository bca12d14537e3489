#!/usr/bin/env bash
# Pictures of every screen as the real window shows it (under Xvfb, driven by xdotool): loading, menu, story,
# free play's pre-start panel, pause and win; and with ads (the banner at the top centre) the menu, free play, the
# pre-start panel, a match and win; and a match on each week's stage. The screenshot test takes and checks them; this copies them to a
# folder, artifacts/screenshots by default (PNG files are not committed).
#   tools/screenshots.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-artifacts/screenshots}")"
SINGOFF_SCREENSHOT_DIR="$out" dotnet test tests/Singoff.Desktop.Tests/Singoff.Desktop.Tests.csproj \
  --filter "FullyQualifiedName~ScreenshotTests" --logger "console;verbosity=normal"
echo "screenshots: $out"

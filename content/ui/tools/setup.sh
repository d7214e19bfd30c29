#!/usr/bin/env bash
# The content art scripts draw through Pillow: this installs Debian's python3-pil when python3 cannot import it.
# (Debian's package serves Debian's python3, /usr/bin/python3: run the scripts with it.)
set -euo pipefail
if python3 -c "import PIL" 2>/dev/null || /usr/bin/python3 -c "import PIL" 2>/dev/null; then exit 0; fi
SUDO=""
if [ "$(id -u)" != "0" ] && command -v sudo >/dev/null 2>&1; then SUDO="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get install -y -qq --no-install-recommends python3-pil

#!/usr/bin/env bash
# Level 1 driving, uncapped, beside the bare window drawing as many boxes as the game draws objects, in one paired
# run (game, bare, game, bare, ...): each side's median frame and the median of the pairs' ratios. Needs a display or Xvfb.
# Usage: benchmarks/uncapped.sh [PAIRS] [GAME_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
GAME_DIR="${2:-}" exec benchmarks/uncapped-levels.sh "${1:-3}" 1:1

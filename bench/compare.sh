#!/usr/bin/env bash
# The liquid step before and after the fluid pass, one after the other on this machine:
#   bench/compare.sh [old-commit]
# The old commit (default: the one before the fluid pass came in) has drops colliding as disks in
# Aether; its PhysicsStepBench steps them through the engine. The current FluidStepBench steps the
# game's clean water. Results land in bench/compare-old.txt and bench/compare-new.txt.
set -euo pipefail
cd "$(dirname "$0")/.."
old="${1:-$(git log --diff-filter=A --format=%h -- src/Rivulet.Engine/Physics/ParticleFluid.cs | tail -1)^}"
tree="$(mktemp -d)/old"
git worktree add --detach "$tree" "$old" >/dev/null
trap 'git worktree remove --force "$tree"' EXIT
(cd "$tree" && dotnet run -c Release --project bench/Rivulet.Bench -- --filter '*PhysicsStepBench.Facade*' --iterationCount 8 --warmupCount 2) > bench/compare-old.txt
dotnet run -c Release --project bench/Rivulet.Bench -- --filter '*FluidStepBench*' --iterationCount 8 --warmupCount 2 > bench/compare-new.txt
grep -E '^\| ' bench/compare-old.txt bench/compare-new.txt

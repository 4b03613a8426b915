"""Decisions a second of N environment processes played at once (one per core is the intended use).

    cd tools && python3 -m brindlemoor_env.throughput --envs 4 --seconds 20 --policy random
"""

import argparse
import os
import sys
import time

import numpy as np

from .env import VectorEnv


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--envs", type=int, default=os.cpu_count() or 1)
    parser.add_argument("--stage", type=int, default=1)
    parser.add_argument("--seconds", type=float, default=20)
    parser.add_argument("--policy", choices=("random", "masked"), default="random",
                        help="random: any command (most are refused moves); masked: an allowed command")
    args = parser.parse_args(argv)
    envs = VectorEnv(args.envs, stage=args.stage, seed=1)
    rng = np.random.default_rng(1)
    try:
        envs.reset()
        n = envs.single_action_space.n
        decisions, episodes = 0, 0
        start = time.time()
        while time.time() - start < args.seconds:
            if args.policy == "masked":
                actions = [int(rng.choice(np.flatnonzero(m))) if m.any() else 0 for m in envs.action_masks()]
            else:
                actions = rng.integers(n, size=args.envs)
            _, _, terminated, truncated, _ = envs.step(actions)
            decisions += args.envs
            episodes += int(np.sum(terminated | truncated))
        elapsed = time.time() - start
        print(f"{args.envs} environments, stage {args.stage}, {args.policy}: {decisions / elapsed:.0f} decisions/s "
              f"({decisions / elapsed / args.envs:.0f} per environment), {episodes} episodes in {elapsed:.0f} s")
    finally:
        envs.close()
    return 0


if __name__ == "__main__":
    sys.exit(main())

"""Decisions a second of N environment processes played at once (one per core is the intended use).

    cd tools && python3 -m brindlemoor_env.throughput --envs 4 --seconds 20 --policy random [--free]

By default the processes are stepped together as a VectorEnv steps them (each step waits for the slowest);
with --free each process is given its next action as soon as it has answered, which is what the machine
can do with one environment per core.
"""

import argparse
import os
import selectors
import sys
import time

import numpy as np

from .env import VectorEnv, _mask


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--envs", type=int, default=os.cpu_count() or 1)
    parser.add_argument("--stage", type=int, default=1)
    parser.add_argument("--seconds", type=float, default=20)
    parser.add_argument("--policy", choices=("random", "masked"), default="random",
                        help="random: any command (most are refused moves); masked: an allowed command")
    parser.add_argument("--free", action="store_true", help="step each process as soon as it answers (no lockstep)")
    args = parser.parse_args(argv)
    envs = VectorEnv(args.envs, stage=args.stage, seed=1)
    rng = np.random.default_rng(1)
    try:
        envs.reset()
        if args.free:
            return free_running(envs, args, rng)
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


def free_running(envs, args, rng):
    """Each process gets its next request the moment it answers; a finished episode is reset in its turn."""
    n = envs.single_action_space.n

    def choose(env):
        if args.policy == "masked":
            m = env.action_masks()
            return int(rng.choice(np.flatnonzero(m))) if m.any() else 0
        return int(rng.integers(n))

    selector = selectors.DefaultSelector()
    for i, env in enumerate(envs.envs):
        selector.register(env._server._out, selectors.EVENT_READ, i)
        env._server.send({"cmd": "step", "action": choose(env)})
    decisions, episodes = 0, 0
    resetting = [False] * len(envs.envs)
    start = time.time()
    while time.time() - start < args.seconds:
        for key, _ in selector.select(timeout=1):
            i = key.data
            env = envs.envs[i]
            answer = env._server.receive()  # one request is out per process, so one line waits
            env._mask = _mask(answer)
            if resetting[i]:
                resetting[i] = False
            else:
                decisions += 1
                if answer["terminated"] or answer["truncated"]:
                    episodes += 1
                    resetting[i] = True
                    env._next_seed += 1
                    env._send_reset(env._next_seed)
                    continue
            env._server.send({"cmd": "step", "action": choose(env)})
    elapsed = time.time() - start
    for i, env in enumerate(envs.envs):  # the last answers, so the processes close cleanly
        env._server.receive()
    print(f"{len(envs.envs)} environments, stage {args.stage}, {args.policy}, free running: "
          f"{decisions / elapsed:.0f} decisions/s ({decisions / elapsed / len(envs.envs):.0f} per environment), "
          f"{episodes} episodes in {elapsed:.0f} s")
    return 0


if __name__ == "__main__":
    sys.exit(main())

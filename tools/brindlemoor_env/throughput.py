"""Decisions a second of N environment processes played at once (one per core is the intended use).

    cd tools && /usr/bin/python3 -m brindlemoor_env.throughput --envs 1 4 8 15 --seconds 20 --policy random --free

By default the processes are stepped together as a VectorEnv steps them (each step waits for the slowest);
with --free each process is given its next action as soon as it has answered, which is what the machine
can do with one environment per core. --drivers K shares the processes among K Python driver processes (free
running), for when one Python process cannot read and answer them all. Each line also gives the share of a core
the drivers used: near 100 % per driver, the driver is what holds the figure.
"""

import argparse
import multiprocessing
import os
import selectors
import sys
import time

import numpy as np

from .env import BrindlemoorEnv, VectorEnv


class _Chooser:
    def __init__(self, policy, seed):
        self.policy = policy
        self.rng = np.random.default_rng(seed)

    def __call__(self, env):
        if self.policy == "masked":
            allowed = np.flatnonzero(env._mask)
            return int(allowed[self.rng.integers(len(allowed))]) if len(allowed) else 0
        return int(self.rng.integers(env.action_space.n))


def lockstep(n, args):
    envs = VectorEnv(n, stage=args.stage, seed=1)
    choose = _Chooser(args.policy, 1)
    try:
        envs.reset()
        warm_until = time.time() + args.warmup
        while time.time() < warm_until:
            envs.step([choose(env) for env in envs.envs])
        decisions, episodes = 0, 0
        cpu0, start = time.process_time(), time.time()
        while time.time() - start < args.seconds:
            _, _, terminated, truncated, _ = envs.step([choose(env) for env in envs.envs])
            decisions += n
            episodes += int(np.sum(terminated | truncated))
        return decisions, episodes, time.process_time() - cpu0, time.time() - start
    finally:
        envs.close()


def free_running(stages, seconds, policy, seed, ready=None, warmup=3.0):
    """Plays one environment of each stage of ``stages``; each process gets its next request the moment it answers
    (a finished episode is reset in its turn). Counts after ``warmup`` seconds of play (the game processes compile
    their code as they first run it). Returns (decisions, episodes, driver CPU seconds, wall seconds)."""
    envs = [BrindlemoorEnv(stage=stage, seed=seed + 1000 * i) for i, stage in enumerate(stages)]
    choose = _Chooser(policy, seed)
    selector = selectors.DefaultSelector()
    try:
        for i, env in enumerate(envs):
            env.reset()
            selector.register(env._server._out, selectors.EVENT_READ, i)
        if ready is not None:
            ready.wait()  # every driver starts its clock together
        for env in envs:
            env._server.send({"cmd": "step", "action": choose(env)})
        decisions, episodes = 0, 0
        resetting = [False] * len(envs)
        warm_until = time.time() + warmup
        cpu0, start = None, None
        while start is None or time.time() - start < seconds:
            if start is None and time.time() >= warm_until:
                decisions, episodes = 0, 0
                cpu0, start = time.process_time(), time.time()
            for key, _ in selector.select(timeout=1):
                env = envs[key.data]
                answer = env._server.receive()  # one request is out per process, so one line waits
                if resetting[key.data]:
                    resetting[key.data] = False
                    env._take_reset(answer)
                else:
                    decisions += 1
                    env._take_step(answer)
                    if env._done:
                        episodes += 1
                        resetting[key.data] = True
                        env._next_seed += 1
                        env._send_reset(env._next_seed)
                        continue
                env._server.send({"cmd": "step", "action": choose(env)})
        cpu, wall = time.process_time() - cpu0, time.time() - start
        for env in envs:  # the last answers, so the processes close cleanly
            env._server.receive()
        return decisions, episodes, cpu, wall
    finally:
        for env in envs:
            env.close()


def _driver(stages, seconds, policy, seed, ready, results, warmup):
    results.put(free_running(stages, seconds, policy, seed, ready, warmup))


def free_with_drivers(n, drivers, args):
    if drivers <= 1:
        return free_running([args.stage] * n, args.seconds, args.policy, 1, warmup=args.warmup)
    ctx = multiprocessing.get_context("fork")
    ready = ctx.Barrier(drivers)
    results = ctx.Queue()
    shares = [n // drivers + (1 if k < n % drivers else 0) for k in range(drivers)]
    procs = [ctx.Process(target=_driver, args=([args.stage] * shares[k], args.seconds, args.policy, 1 + 100000 * k, ready, results, args.warmup))
             for k in range(drivers) if shares[k] > 0]
    for p in procs:
        p.start()
    parts = [results.get() for _ in procs]
    for p in procs:
        p.join()
    return (sum(p[0] for p in parts), sum(p[1] for p in parts), sum(p[2] for p in parts), max(p[3] for p in parts))


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--envs", type=int, nargs="+", default=[os.cpu_count() or 1],
                        help="environment processes; several counts are measured one after another")
    parser.add_argument("--stage", type=int, default=1)
    parser.add_argument("--seconds", type=float, default=20, help="measured time (default 20)")
    parser.add_argument("--warmup", type=float, default=3, help="play before the clock starts (default 3 s)")
    parser.add_argument("--policy", choices=("random", "masked"), default="random",
                        help="random: any command (most are refused moves); masked: an allowed command")
    parser.add_argument("--free", action="store_true", help="step each process as soon as it answers (no lockstep)")
    parser.add_argument("--drivers", type=int, default=1, help="Python driver processes sharing the environments (free running)")
    args = parser.parse_args(argv)
    first = None
    for n in args.envs:
        drivers = min(args.drivers, n)
        if args.free or drivers > 1:
            decisions, episodes, cpu, wall = free_with_drivers(n, drivers, args)
            mode = f"free running, {drivers} driver{'s' if drivers > 1 else ''}"
        else:
            decisions, episodes, cpu, wall = lockstep(n, args)
            mode = "lockstep"
        rate = decisions / wall
        first = first or rate / n
        print(f"{n} environments, stage {args.stage}, {args.policy}, {mode}: {rate:.0f} decisions/s "
              f"({rate / n:.0f} per environment, {rate / (first * n):.2f} of {n} x the first count's), {episodes} episodes "
              f"in {wall:.0f} s; drivers used {100 * cpu / wall:.0f} % of a core", flush=True)
    return 0


if __name__ == "__main__":
    sys.exit(main())

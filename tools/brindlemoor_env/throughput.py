"""Decisions a second of N environment processes played at once (one per core is the intended use).

    cd tools && /usr/bin/python3 -m brindlemoor_env.throughput --envs 1 4 8 15 --seconds 20 --policy random --free

Every count starts after a warm-up (--warmup, 20 s by default): a game process compiles its code as it first runs
it and keeps compiling hotter versions on a thread of its own for the first 15-20 s of play, so a shorter warm-up
measures that compiler too (a process then uses more than a core, and the processes crowd each other's cores).

By default the processes are stepped together as a VectorEnv steps them (each step waits for the slowest);
with --free each process is given its next action as soon as it has answered, which is what the machine
can do with one environment per core. --drivers K (or --envs-per-driver K) shares the processes among several
Python driver processes (free running), for when one Python process cannot read and answer them all. Each line also gives the share of a core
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


_TICKS = os.sysconf("SC_CLK_TCK") if hasattr(os, "sysconf") else 100


def process_cpu(pid):
    """CPU seconds a process has used (user and system), from /proc; None where there is no /proc."""
    try:
        with open(f"/proc/{pid}/stat", "rb") as f:
            fields = f.read().rsplit(b")", 1)[1].split()
        return (int(fields[11]) + int(fields[12])) / _TICKS
    except (OSError, IndexError, ValueError):
        return None


def games_cpu(envs):
    times = [process_cpu(env._server._proc.pid) for env in envs]
    return None if any(t is None for t in times) else sum(times)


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
    envs = VectorEnv(n, stage=args.stage, seed=1, answers=args.answers)
    choose = _Chooser(args.policy, 1)
    try:
        envs.reset()
        warm_until = time.time() + args.warmup
        while time.time() < warm_until:
            envs.step([choose(env) for env in envs.envs])
        decisions, episodes = 0, 0
        games0, cpu0, start = games_cpu(envs.envs), time.process_time(), time.time()
        while time.time() - start < args.seconds:
            _, _, terminated, truncated, _ = envs.step([choose(env) for env in envs.envs])
            decisions += n
            episodes += int(np.sum(terminated | truncated))
        games = games_cpu(envs.envs)
        return (decisions, episodes, time.process_time() - cpu0, time.time() - start,
                None if games is None or games0 is None else games - games0)
    finally:
        envs.close()


def free_running(stages, seconds, policy, seed, ready=None, warmup=20.0, answers="binary"):
    """Plays one environment of each stage of ``stages``; each process gets its next request the moment it answers
    (a finished episode is reset in its turn). Counts after ``warmup`` seconds of play (the game processes compile
    their code as they first run it). Returns (decisions, episodes, driver CPU seconds, wall seconds, the game
    processes' CPU seconds or None)."""
    envs = [BrindlemoorEnv(stage=stage, seed=seed + 1000 * i, answers=answers) for i, stage in enumerate(stages)]
    choose = _Chooser(policy, seed)
    selector = selectors.DefaultSelector()
    try:
        for i, env in enumerate(envs):
            env.reset()
            selector.register(env._server._out, selectors.EVENT_READ, i)
        if ready is not None:
            ready.wait()  # every driver starts its clock together
        for env in envs:
            env._server.send_step(choose(env))
        decisions, episodes = 0, 0
        resetting = [False] * len(envs)
        warm_until = time.time() + warmup
        cpu0, start = None, None
        while start is None or time.time() - start < seconds:
            if start is None and time.time() >= warm_until:
                decisions, episodes = 0, 0
                games0, cpu0, start = games_cpu(envs), time.process_time(), time.time()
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
                env._server.send_step(choose(env))
        cpu, wall, games = time.process_time() - cpu0, time.time() - start, games_cpu(envs)
        for env in envs:  # the last answers, so the processes close cleanly
            env._server.receive()
        return decisions, episodes, cpu, wall, None if games is None or games0 is None else games - games0
    finally:
        for env in envs:
            env.close()


def _driver(stages, seconds, policy, seed, ready, results, warmup, answers):
    results.put(free_running(stages, seconds, policy, seed, ready, warmup, answers))


def free_with_drivers(n, drivers, args):
    if drivers <= 1:
        return free_running([args.stage] * n, args.seconds, args.policy, 1, warmup=args.warmup, answers=args.answers)
    ctx = multiprocessing.get_context("fork")
    ready = ctx.Barrier(drivers)
    results = ctx.Queue()
    shares = [n // drivers + (1 if k < n % drivers else 0) for k in range(drivers)]
    procs = [ctx.Process(target=_driver, args=([args.stage] * shares[k], args.seconds, args.policy, 1 + 100000 * k, ready, results, args.warmup,
                                                      args.answers))
             for k in range(drivers) if shares[k] > 0]
    for p in procs:
        p.start()
    parts = [results.get() for _ in procs]
    for p in procs:
        p.join()
    games = None if any(p[4] is None for p in parts) else sum(p[4] for p in parts)
    return sum(p[0] for p in parts), sum(p[1] for p in parts), sum(p[2] for p in parts), max(p[3] for p in parts), games


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--envs", type=int, nargs="+", default=[os.cpu_count() or 1],
                        help="environment processes; several counts are measured one after another")
    parser.add_argument("--stage", type=int, default=1)
    parser.add_argument("--seconds", type=float, default=20, help="measured time (default 20)")
    parser.add_argument("--warmup", type=float, default=20, help="play before the clock starts (default 20 s)")
    parser.add_argument("--answers", choices=("binary", "compact"), default="binary",
                        help="the game's answers: binary frames (the package's default) or compact JSON lines")
    parser.add_argument("--policy", choices=("random", "masked"), default="random",
                        help="random: any command (most are refused moves); masked: an allowed command")
    parser.add_argument("--free", action="store_true", help="step each process as soon as it answers (no lockstep)")
    parser.add_argument("--drivers", type=int, default=1, help="Python driver processes sharing the environments (free running)")
    parser.add_argument("--envs-per-driver", type=int, default=0,
                        help="as many drivers as it takes to give each this many environments (free running; overrides --drivers)")
    args = parser.parse_args(argv)
    first = None
    for n in args.envs:
        drivers = min(-(-n // args.envs_per_driver) if args.envs_per_driver > 0 else args.drivers, n)
        if args.free or drivers > 1 or args.envs_per_driver > 0:
            decisions, episodes, cpu, wall, games = free_with_drivers(n, drivers, args)
            mode = f"free running, {drivers} driver{'s' if drivers > 1 else ''}"
        else:
            decisions, episodes, cpu, wall, games = lockstep(n, args)
            mode = "lockstep"
        rate = decisions / wall
        first = first or rate / n
        print(f"{n} environments, stage {args.stage}, {args.policy}, {mode}: {rate:.0f} decisions/s "
              f"({rate / n:.0f} per environment, {rate / (first * n):.2f} of {n} x the first count's), {episodes} episodes "
              f"in {wall:.0f} s", flush=True)
        # On a machine shared with other work the wall-clock rate measures the others too; the CPU each decision
        # cost does not.
        line = f"  driver {1e6 * cpu / max(1, decisions):.0f} us of CPU a decision ({100 * cpu / wall:.0f} % of a core)"
        if games is not None:
            line += (f"; games {1e6 * games / max(1, decisions):.0f} us of CPU a decision, {decisions / games:.0f} decisions a "
                     f"CPU second, {100 * games / wall / n:.0f} % of a core each")
        print(line, flush=True)
    return 0


if __name__ == "__main__":
    sys.exit(main())

"""A short training run that shows learning across stages: one masked policy-gradient learner trained on a set of
stages through the fixed 9 x 11 frame, then played on stages it never saw.

The policy is linear in features of each command read from the one-hot board and the stage's goals: which cells
in line with a moved block's new place hold its colour (whatever the colour), the same again when that colour is
one the stage asks for, whether a bomb or other piece is moved or tapped, and how low on the board the move is.
One weight vector scores every command of every stage alike; the commands the board would refuse are masked out;
softmax samples. It learns by REINFORCE with a mean baseline and Adam, from several game processes at once (each
playing the training stages in turn), for a bounded time. Its reward is the stage's own progress: the goal count
cleared by each move, a bonus for clearing the stage and a penalty for failing it. At the end it plays fresh
seeds greedily on every held-back stage and prints its win rate and moves used beside random play's (uniform over
the allowed commands: the commands the mask refuses change nothing on the board, so random play over every command
plays the same moves, only slower).

    cd tools && /usr/bin/python3 -m brindlemoor_env.train --seconds 120
"""

import argparse
import sys
import time

import numpy as np

from .env import BrindlemoorEnv, VectorEnv

GAMMA = 0.9
# Stages to learn on and stages held back to test on (never played while learning): early, middle and late ones,
# with colour, cover, belt, yoyo and exit goals among them.
TRAIN_STAGES = [2, 4, 6, 9, 12, 16, 20, 23, 27, 31, 38, 44, 52, 63, 74, 88, 101, 120, 140, 160, 180, 200]
HELD_OUT_STAGES = [5, 15, 35, 55, 75, 95, 135, 175]
NOTHING = 6  # the cell value of "no block"; frame cells off the board read as this too
GOAL_COLOUR = "BlockNormal"  # goals "BlockNormal0".."BlockNormal5" ask for blocks of that colour


def goals_left(info):
    return sum(info.get("goals", {}).values())


def task_reward(before, info):
    """Goal progress of one step, +1 for a clear, -1 for a failure."""
    r = 0.1 * (goals_left(before) - goals_left(info))
    if info.get("result") == "clear":
        r += 1.0
    elif info.get("result") == "fail":
        r -= 1.0
    return r


def goal_colours(info):
    """The colours (0..5) the stage still asks for."""
    out = np.zeros(NOTHING + 2, dtype=bool)
    for name, left in info.get("goals", {}).items():
        if name.startswith(GOAL_COLOUR) and name[len(GOAL_COLOUR):].isdigit() and left > 0:
            colour = int(name[len(GOAL_COLOUR):])
            if 0 <= colour < NOTHING:
                out[colour] = True
    return out


def cell_values(obs):
    """One value per frame cell from the one-hot observation; a cell with no value (off the board) reads as NOTHING."""
    cells = obs.reshape(-1, 8)
    return np.where(cells.any(axis=1), cells.argmax(axis=1), NOTHING)


class ActionFeatures:
    """What each command would meet, read from the board. The commands are the game's own, as the environment
    numbers them (``BrindlemoorEnv.command_cells()``): nothing of the numbering is worked out here."""

    N_LINE = 6  # cells in line with a moved block's new place: two ahead, two to each side

    def __init__(self, commands, tap_start, width, height):
        commands = np.asarray(commands, dtype=np.int64).reshape(-1, 4)
        self.width, self.height = width, height
        self.n_actions = len(commands)
        self.tap_start = int(tap_start)
        cells = width * height

        def index(x, y):
            inside = (x >= 0) & (x < width) & (y >= 0) & (y < height)
            return np.where(inside, y * width + x, cells)  # `cells`: off the board

        sx, sy, tx, ty = commands[:, 0], commands[:, 1], commands[:, 2], commands[:, 3]
        dx, dy = tx - sx, ty - sy
        ex, ey = -dy, dx  # across the move
        self.src, self.dst = index(sx, sy), index(tx, ty)
        # Around the first block's new place (the cell moved to) and the second's (the cell moved from).
        self.line_a = np.stack([index(tx + dx, ty + dy), index(tx + 2 * dx, ty + 2 * dy), index(tx + ex, ty + ey),
                                index(tx + 2 * ex, ty + 2 * ey), index(tx - ex, ty - ey), index(tx - 2 * ex, ty - 2 * ey)], 1)
        self.line_b = np.stack([index(sx - dx, sy - dy), index(sx - 2 * dx, sy - 2 * dy), index(sx + ex, sy + ey),
                                index(sx + 2 * ex, sy + 2 * ey), index(sx - ex, sy - ey), index(sx - 2 * ex, sy - 2 * ey)], 1)
        self.depth = (np.maximum(sy, ty) / max(1, height - 1)).astype(float)
        self.is_tap = np.arange(self.n_actions) >= self.tap_start
        # same colour at each of the six places for either end; the same for a goal colour; a piece (7) moved
        # or tapped; a tap on a colour; depth and its square; a bias
        self.size = 4 * self.N_LINE + 2 + 1 + 1 + 2 + 1

    def __call__(self, obs, goals=None):
        """The features of every command on a board: an (actions, size) array. ``goals``: goal_colours(info)."""
        values = np.append(cell_values(obs), NOTHING)  # the last entry: off the board
        goals = np.zeros(NOTHING + 2, dtype=bool) if goals is None else goals
        # The block from the cell moved from lands on the cell moved to (seen by line_a), and the other way round.
        ca, cb = values[self.src], values[self.dst]
        colour_a, colour_b = ca < NOTHING, cb < NOTHING
        same_a = (values[self.line_a] == ca[:, None]) & colour_a[:, None]
        same_b = (values[self.line_b] == cb[:, None]) & colour_b[:, None]
        swap = ~self.is_tap
        same_a &= swap[:, None]
        same_b &= swap[:, None]
        goal_a = same_a & goals[ca][:, None]
        goal_b = same_b & goals[cb][:, None]
        piece = np.stack([(ca == 7) & swap, (cb == 7) & swap], 1)
        tap_piece = (self.is_tap & (ca == 7))[:, None]
        tap_colour = (self.is_tap & colour_a)[:, None]
        depth = np.stack([self.depth, self.depth ** 2], 1) * swap[:, None]
        bias = np.ones((self.n_actions, 1))
        return np.concatenate([same_a, same_b, goal_a, goal_b, piece, tap_piece, tap_colour, depth, bias], 1).astype(float)


class LinearPolicy:
    """Softmax over the allowed commands of a linear score of each command's features."""

    def __init__(self, features, seed=0, lr=0.05):
        self.features = features
        self.w = np.zeros(features.size)
        self.lr = lr
        self._m = np.zeros_like(self.w)
        self._v = np.zeros_like(self.w)
        self._t = 0
        self.rng = np.random.default_rng(seed)

    def probabilities(self, obs, mask, goals=None, phi=None):
        phi = self.features(obs, goals) if phi is None else phi
        if not np.any(mask):
            return np.full(len(mask), 1.0 / len(mask)), phi
        logits = np.where(mask, phi @ self.w, -np.inf)
        logits -= logits[mask].max()
        p = np.exp(logits)
        return p / p.sum(), phi

    def act(self, obs, mask, goals=None, greedy=False):
        p, _ = self.probabilities(obs, mask, goals)
        if greedy:
            best = np.flatnonzero(p >= p.max() - 1e-12)
            return int(self.rng.choice(best))
        return int(self.rng.choice(len(p), p=p))

    def update(self, batch):
        """batch: (obs, mask, goals, action, advantage) tuples; one Adam step up the policy gradient."""
        grad = np.zeros_like(self.w)
        for obs, mask, goals, action, adv in batch:
            p, phi = self.probabilities(obs, mask, goals)
            grad += adv * (phi[action] - p @ phi)  # d log p(action) / d w
        grad /= len(batch)
        self._t += 1
        self._m = 0.9 * self._m + 0.1 * grad
        self._v = 0.999 * self._v + 0.001 * grad * grad
        m_hat = self._m / (1 - 0.9 ** self._t)
        v_hat = self._v / (1 - 0.999 ** self._t)
        self.w += self.lr * m_hat / (np.sqrt(v_hat) + 1e-8)


def features_of(env):
    """The features of an environment's commands, from the numbering the game gives."""
    return ActionFeatures(env.command_cells(), env.tap_start(), env.width, env.height)


def train(stages, seconds, num_envs, seed, out=sys.stdout):
    envs = VectorEnv(num_envs, stage=list(stages), seed=seed)
    try:
        policy = LinearPolicy(features_of(envs.envs[0]), seed=seed)
        obs, infos = envs.reset()
        trajectories = [[] for _ in range(num_envs)]
        finished = []  # whole episodes of (obs, mask, goals, action, reward)
        episodes = 0
        start = time.time()
        batch_episodes = 2 * num_envs
        while time.time() - start < seconds:
            masks = envs.action_masks()
            goals = [goal_colours(info) for info in infos]
            actions = [policy.act(obs[i], masks[i], goals[i]) for i in range(num_envs)]
            next_obs, _, terminated, truncated, next_infos = envs.step(actions)
            for i in range(num_envs):
                done = terminated[i] or truncated[i]
                info = next_infos[i]["final_info"] if done else next_infos[i]
                r = task_reward(infos[i], info)
                trajectories[i].append((obs[i], masks[i], goals[i], actions[i], r))
                if done:
                    finished.append(trajectories[i])
                    trajectories[i] = []
                    episodes += 1
            obs, infos = next_obs, next_infos
            if len(finished) >= batch_episodes:
                batch = []
                for traj in finished:
                    g = 0.0
                    returns = []
                    for (*_, r) in reversed(traj):
                        g = r + GAMMA * g
                        returns.append(g)
                    returns.reverse()
                    batch.extend((o, m, gl, a, ret) for (o, m, gl, a, _), ret in zip(traj, returns))
                rets = np.array([b[-1] for b in batch])
                mean, std = rets.mean(), rets.std() + 1e-6
                policy.update([(o, m, gl, a, (ret - mean) / std) for o, m, gl, a, ret in batch])
                finished = []
        print(f"trained {episodes} episodes of {len(stages)} stages in {time.time() - start:.0f} s "
              f"on {num_envs} game processes", file=out)
        return policy
    finally:
        envs.close()


def evaluate(jobs, choose, num_envs, max_decisions=None):
    """Plays each (stage, seed) of ``jobs`` once with ``num_envs`` game processes at a time; choose(env, obs, info)
    picks each command. Returns {stage: (wins, [moves used], [decisions])}."""
    jobs = list(jobs)
    results = {}
    envs = []
    try:
        for _ in range(min(num_envs, len(jobs))):
            stage, seed = jobs.pop(0)
            env = BrindlemoorEnv(stage=stage, seed=seed, max_decisions=max_decisions)
            envs.append([env, *env.reset(seed=seed), 0])
        while envs:
            for slot in envs:  # every game gets its command before any answer is read
                env, obs, info, _ = slot
                env._server.send_step(choose(env, obs, info))
            for slot in list(envs):
                env = slot[0]
                obs, _, terminated, truncated, info = env._take_step(env._server.receive())
                slot[1], slot[2], slot[3] = obs, info, slot[3] + 1
                if not (terminated or truncated):
                    continue
                wins, moves, decisions = results.setdefault(env.stage, [0, [], []])
                results[env.stage][0] = wins + (info["result"] == "clear")
                moves.append(info["moves_used"])
                decisions.append(slot[3])
                if jobs:
                    stage, seed = jobs.pop(0)
                    slot[1], slot[2] = env.reset(seed=seed, options={"stage": stage})
                    slot[3] = 0
                else:
                    env.close()
                    envs.remove(slot)
        return results
    finally:
        for slot in envs:
            slot[0].close()


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--stages", type=int, nargs="+", default=TRAIN_STAGES, help="stages to train on")
    parser.add_argument("--held-out", type=int, nargs="+", default=HELD_OUT_STAGES,
                        help="stages to test on, never played in training")
    parser.add_argument("--seconds", type=float, default=120, help="training time (default 120)")
    parser.add_argument("--envs", type=int, default=8, help="game processes to train and test with (default 8)")
    parser.add_argument("--eval-episodes", type=int, default=100, help="episodes of each held-back stage per policy")
    parser.add_argument("--seed", type=int, default=1)
    args = parser.parse_args(argv)
    overlap = set(args.stages) & set(args.held_out)
    if overlap:
        parser.error(f"stages both trained on and held back: {sorted(overlap)}")

    policy = train(args.stages, args.seconds, args.envs, args.seed)
    fresh = 100000 + args.seed  # seeds the training never saw
    rng = np.random.default_rng(args.seed)
    jobs = [(stage, fresh + k) for stage in args.held_out for k in range(args.eval_episodes)]
    rows = [
        ("random (allowed only)", lambda env, obs, info: int(rng.choice(np.flatnonzero(env.action_masks())))),
        ("learned (greedy)", lambda env, obs, info: policy.act(obs, env.action_masks(), goal_colours(info), greedy=True)),
    ]
    print(f"held-back stages, {args.eval_episodes} episodes each on fresh seeds (win rate, mean moves used):")
    results = {name: evaluate(jobs, choose, args.envs) for name, choose in rows}
    header = "  stage " + "".join(f"{name:>26s}" for name, _ in rows)
    print(header)
    beaten = 0
    for stage in args.held_out:
        cells = []
        for name, _ in rows:
            wins, moves, _ = results[name][stage]
            cells.append((wins / len(moves), float(np.mean(moves))))
        print(f"  {stage:5d} " + "".join(f"{w:15.1%} {m:9.2f} " for w, m in cells))
        (rw, rm), (lw, lm) = cells
        # Better: more wins, or as many in fewer moves.
        if lw > rw or (lw == rw and lm < rm):
            beaten += 1
    everywhere = beaten == len(args.held_out)
    print(f"learned policy beats random play on {beaten} of {len(args.held_out)} held-back stages")
    return 0 if everywhere else 1


if __name__ == "__main__":
    sys.exit(main())

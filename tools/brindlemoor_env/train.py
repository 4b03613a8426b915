"""A short training run that shows learning: a masked policy-gradient learner on stage 1's one-hot board.

The policy is linear in features of each command read from the one-hot board (8 values per cell):
which cells in line with a moved block's new place hold its colour, crossed with that colour. One weight
vector scores every command; the commands the board would refuse are masked out; softmax samples. It learns by REINFORCE with a mean
baseline and Adam, from several game processes at once, for a bounded time. Its reward is the stage's
own progress: the goal count cleared by each move, a bonus for clearing the stage and a penalty for
failing it, so fewer moves to clear is better. At the end it plays fresh seeds greedily and prints its
win rate and moves used beside the random policies' (uniform over every command as the game's agent
plays, and uniform over the allowed commands).

    cd tools && python3 -m brindlemoor_env.train --seconds 120
"""

import argparse
import sys
import time

import numpy as np

from .env import BrindlemoorEnv, VectorEnv

GAMMA = 0.9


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


class ActionFeatures:
    """What each command would meet, read from the one-hot board: for a swap, which of the cells in line with
    each block's new place hold its colour, crossed with that colour; for a tap, the tapped cell's value.
    One weight vector scores every command alike (a linear policy with its weights shared across the board)."""

    N_LINE = 6  # cells in line with a moved block's new place: two ahead, two to each side

    def __init__(self, width, height):
        self.width, self.height = width, height
        b = (width - 1) * height
        self.n_actions = 4 * b + width * height
        cells = width * height
        moves = []  # (from, to, dx, dy) per swap command, in the game's numbering
        for k in range(b):
            moves.append((k % (width - 1), k // (width - 1), 1, 0))
        for k in range(b):
            moves.append((k % width, k // width, 0, 1))
        for k in range(b):
            moves.append((k % (width - 1) + 1, k // (width - 1), -1, 0))
        for k in range(b):
            moves.append((k % width, k // width + 1, 0, -1))

        def index(x, y):
            return y * width + x if 0 <= x < width and 0 <= y < height else cells  # `cells`: off the board

        self.src = np.full(self.n_actions, cells)
        self.dst = np.full(self.n_actions, cells)
        self.line_a = np.full((self.n_actions, self.N_LINE), cells)  # around the first block's new place
        self.line_b = np.full((self.n_actions, self.N_LINE), cells)  # around the second block's new place
        for a, (x, y, dx, dy) in enumerate(moves):
            tx, ty = x + dx, y + dy
            ex, ey = -dy, dx
            self.src[a], self.dst[a] = index(x, y), index(tx, ty)
            self.line_a[a] = [index(tx + dx, ty + dy), index(tx + 2 * dx, ty + 2 * dy), index(tx + ex, ty + ey),
                              index(tx + 2 * ex, ty + 2 * ey), index(tx - ex, ty - ey), index(tx - 2 * ex, ty - 2 * ey)]
            self.line_b[a] = [index(x - dx, y - dy), index(x - 2 * dx, y - 2 * dy), index(x + ex, y + ey),
                              index(x + 2 * ex, y + 2 * ey), index(x - ex, y - ey), index(x - 2 * ex, y - 2 * ey)]
        self.taps = np.arange(4 * b, self.n_actions)
        self.tap_cells = np.arange(cells)
        self.size = 2 * self.N_LINE * 8 + 8

    def __call__(self, obs):
        """The features of every command on a board: an (actions, size) array."""
        values = np.append(obs.reshape(-1, 8).argmax(axis=1), 6)  # one value per cell, 6 off the board
        phi = np.zeros((self.n_actions, self.size))
        swaps = slice(0, self.taps[0])
        ca, cb = values[self.src[swaps]], values[self.dst[swaps]]  # the first block moves to dst, the second to src
        same_a = (values[self.line_a[swaps]] == ca[:, None]) & (ca[:, None] < 6)
        same_b = (values[self.line_b[swaps]] == cb[:, None]) & (cb[:, None] < 6)
        n = self.N_LINE * 8
        rows = np.arange(len(ca))
        for j in range(self.N_LINE):
            phi[rows, j * 8 + ca] += same_a[:, j]
            phi[rows, n + j * 8 + cb] += same_b[:, j]
        phi[self.taps, 2 * n + values[self.tap_cells]] = 1.0
        return phi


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

    def probabilities(self, obs, mask, phi=None):
        phi = self.features(obs) if phi is None else phi
        if not np.any(mask):
            return np.full(len(mask), 1.0 / len(mask)), phi
        logits = np.where(mask, phi @ self.w, -np.inf)
        logits -= logits[mask].max()
        p = np.exp(logits)
        return p / p.sum(), phi

    def act(self, obs, mask, greedy=False):
        p, _ = self.probabilities(obs, mask)
        if greedy:
            best = np.flatnonzero(p >= p.max() - 1e-12)
            return int(self.rng.choice(best))
        return int(self.rng.choice(len(p), p=p))

    def update(self, batch):
        """batch: (obs, mask, action, advantage) tuples; one Adam step up the policy gradient."""
        grad = np.zeros_like(self.w)
        for obs, mask, action, adv in batch:
            p, phi = self.probabilities(obs, mask)
            grad += adv * (phi[action] - p @ phi)  # d log p(action) / d w
        grad /= len(batch)
        self._t += 1
        self._m = 0.9 * self._m + 0.1 * grad
        self._v = 0.999 * self._v + 0.001 * grad * grad
        m_hat = self._m / (1 - 0.9 ** self._t)
        v_hat = self._v / (1 - 0.999 ** self._t)
        self.w += self.lr * m_hat / (np.sqrt(v_hat) + 1e-8)


def train(stage, seconds, num_envs, seed, out=sys.stdout):
    envs = VectorEnv(num_envs, stage=stage, seed=seed)
    try:
        first = envs.envs[0]
        policy = LinearPolicy(ActionFeatures(first.width, first.height), seed=seed)
        obs, infos = envs.reset()
        trajectories = [[] for _ in range(num_envs)]
        finished = []  # (steps, rewards) of whole episodes
        episodes = 0
        start = time.time()
        batch_episodes = 2 * num_envs
        while time.time() - start < seconds:
            masks = envs.action_masks()
            actions = [policy.act(obs[i], masks[i]) for i in range(num_envs)]
            next_obs, _, terminated, truncated, next_infos = envs.step(actions)
            for i in range(num_envs):
                done = terminated[i] or truncated[i]
                info = next_infos[i]["final_info"] if done else next_infos[i]
                r = task_reward(infos[i], info)
                trajectories[i].append((obs[i], masks[i], actions[i], r))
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
                    for (_, _, _, r) in reversed(traj):
                        g = r + GAMMA * g
                        returns.append(g)
                    returns.reverse()
                    batch.extend((o, m, a, ret) for (o, m, a, _), ret in zip(traj, returns))
                mean = np.mean([ret for *_, ret in batch])
                std = np.std([ret for *_, ret in batch]) + 1e-6
                policy.update([(o, m, a, (ret - mean) / std) for o, m, a, ret in batch])
                finished = []
        print(f"trained {episodes} episodes in {time.time() - start:.0f} s on {num_envs} game processes", file=out)
        return policy
    finally:
        envs.close()


def evaluate(stage, choose, episodes, seed):
    """Win rate and mean moves used over fresh seeds; choose(env, obs) picks each command."""
    env = BrindlemoorEnv(stage=stage, seed=seed)
    try:
        wins, moves, decisions = 0, [], []
        for k in range(episodes):
            obs, info = env.reset(seed=seed + k)
            steps = 0
            while True:
                obs, _, terminated, truncated, info = env.step(choose(env, obs))
                steps += 1
                if terminated or truncated:
                    break
            wins += info["result"] == "clear"
            moves.append(info["moves_used"])
            decisions.append(steps)
        return wins / episodes, float(np.mean(moves)), float(np.mean(decisions))
    finally:
        env.close()


def main(argv=None):
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--stage", type=int, default=1)
    parser.add_argument("--seconds", type=float, default=120, help="training time (default 120)")
    parser.add_argument("--envs", type=int, default=4, help="game processes to train with (default 4)")
    parser.add_argument("--eval-episodes", type=int, default=60)
    parser.add_argument("--seed", type=int, default=1)
    args = parser.parse_args(argv)

    policy = train(args.stage, args.seconds, args.envs, args.seed)
    fresh = 100000 + args.seed  # seeds the training never saw
    rng = np.random.default_rng(args.seed)
    rows = [
        ("random (any command)", lambda env, obs: int(rng.integers(env.action_space.n))),
        ("random (allowed only)", lambda env, obs: int(rng.choice(np.flatnonzero(env.action_masks())))),
        ("learned (greedy)", lambda env, obs: policy.act(obs, env.action_masks(), greedy=True)),
        ("game's hint search", lambda env, obs: env.hint_action()),
    ]
    print(f"stage {args.stage}, {args.eval_episodes} episodes each on fresh seeds:")
    results = {}
    for name, choose in rows:
        win, moves, decisions = evaluate(args.stage, choose, args.eval_episodes, fresh)
        results[name] = (win, moves)
        print(f"  {name:22s} win rate {win:6.1%}   moves used {moves:5.2f}   decisions {decisions:6.1f}")
    learned = results["learned (greedy)"]
    best_random = max((results[name] for name, _ in rows[:2]), key=lambda r: (r[0], -r[1]))
    better = learned[0] > best_random[0] or (learned[0] >= best_random[0] and learned[1] < best_random[1])
    print("learned policy beats random play" if better else "learned policy does not beat random play")
    return 0 if better else 1


if __name__ == "__main__":
    sys.exit(main())

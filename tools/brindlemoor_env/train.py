"""A short training run that shows learning: a masked policy-gradient learner on stage 1's one-hot board.

The policy is linear: one score per command from the one-hot board (8 values per cell), with the
commands the board would refuse masked out, sampled by softmax. It learns by REINFORCE with a mean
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


class LinearPolicy:
    def __init__(self, n_obs, n_actions, seed=0, lr=0.02):
        self.w = np.zeros((n_obs, n_actions), dtype=np.float64)
        self.b = np.zeros(n_actions, dtype=np.float64)
        self.lr = lr
        self._m = [np.zeros_like(self.w), np.zeros_like(self.b)]
        self._v = [np.zeros_like(self.w), np.zeros_like(self.b)]
        self._t = 0
        self.rng = np.random.default_rng(seed)

    def probabilities(self, obs, mask):
        logits = obs.astype(np.float64) @ self.w + self.b
        logits = np.where(mask, logits, -np.inf)
        if not np.any(mask):
            return np.full(len(mask), 1.0 / len(mask))
        logits -= logits[mask].max()
        p = np.exp(logits)
        return p / p.sum()

    def act(self, obs, mask, greedy=False):
        p = self.probabilities(obs, mask)
        if greedy:
            return int(np.argmax(p))
        return int(self.rng.choice(len(p), p=p))

    def update(self, batch):
        """batch: (obs, mask, action, advantage) tuples; one Adam step up the policy gradient."""
        gw = np.zeros_like(self.w)
        gb = np.zeros_like(self.b)
        for obs, mask, action, adv in batch:
            p = self.probabilities(obs, mask)
            g = -p
            g[action] += 1.0  # d log p(action) / d logits
            g *= adv
            gw += np.outer(obs, g)
            gb += g
        gw /= len(batch)
        gb /= len(batch)
        self._t += 1
        for i, (param, grad) in enumerate(((self.w, gw), (self.b, gb))):
            self._m[i] = 0.9 * self._m[i] + 0.1 * grad
            self._v[i] = 0.999 * self._v[i] + 0.001 * grad * grad
            m_hat = self._m[i] / (1 - 0.9 ** self._t)
            v_hat = self._v[i] / (1 - 0.999 ** self._t)
            param += self.lr * m_hat / (np.sqrt(v_hat) + 1e-8)


def train(stage, seconds, num_envs, seed, out=sys.stdout):
    envs = VectorEnv(num_envs, stage=stage, seed=seed)
    try:
        n_obs = envs.single_observation_space.shape[0]
        policy = LinearPolicy(n_obs, envs.single_action_space.n, seed=seed)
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
    parser.add_argument("--eval-episodes", type=int, default=40)
    parser.add_argument("--seed", type=int, default=1)
    args = parser.parse_args(argv)

    policy = train(args.stage, args.seconds, args.envs, args.seed)
    fresh = 100000 + args.seed  # seeds the training never saw
    rng = np.random.default_rng(args.seed)
    rows = [
        ("random (any command)", lambda env, obs: int(rng.integers(env.action_space.n))),
        ("random (allowed only)", lambda env, obs: int(rng.choice(np.flatnonzero(env.action_masks())))),
        ("learned (greedy)", lambda env, obs: policy.act(obs, env.action_masks(), greedy=True)),
    ]
    print(f"stage {args.stage}, {args.eval_episodes} episodes each on fresh seeds:")
    results = {}
    for name, choose in rows:
        win, moves, decisions = evaluate(args.stage, choose, args.eval_episodes, fresh)
        results[name] = (win, moves)
        print(f"  {name:22s} win rate {win:6.1%}   moves used {moves:5.2f}   decisions {decisions:6.1f}")
    learned = results["learned (greedy)"]
    best_random = max((results[n] for n, _ in rows[:2]), key=lambda r: (r[0], -r[1]))
    better = learned[0] > best_random[0] or (learned[0] >= best_random[0] and learned[1] < best_random[1])
    print("learned policy beats random play" if better else "learned policy does not beat random play")
    return 0 if better else 1


if __name__ == "__main__":
    sys.exit(main())

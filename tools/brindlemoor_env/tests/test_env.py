"""The Python side of the training environment, against the built game (the solution build makes it)."""

import json
import os
import subprocess
import tempfile
import unittest

import numpy as np

from brindlemoor_env import BrindlemoorEnv, ProtocolError, VectorEnv, default_command, read_recording
from brindlemoor_env.env import SERVER_COLLECTOR, server_environment
from brindlemoor_env import spaces
from brindlemoor_env.train import ActionFeatures, LinearPolicy, task_reward


class SpacesTest(unittest.TestCase):
    def test_discrete_samples_only_allowed_actions_under_a_mask(self):
        space = spaces.Discrete(6, seed=3)
        mask = np.array([0, 1, 0, 0, 1, 0], dtype=np.int8)
        self.assertEqual({1, 4}, {space.sample(mask) for _ in range(200)})
        self.assertTrue(space.contains(5))
        for bad in (6, -1, 2.5, "x"):
            self.assertFalse(space.contains(bad), bad)

    def test_multi_binary_holds_zero_one_vectors_of_its_size(self):
        space = spaces.MultiBinary(4)
        self.assertTrue(space.contains([0, 1, 1, 0]))
        self.assertFalse(space.contains([0, 2, 1, 0]))
        self.assertFalse(space.contains([0, 1, 1]))


class ServerEnvironmentTest(unittest.TestCase):
    def test_game_processes_get_the_throughput_collector_unless_the_caller_chose_one(self):
        env = server_environment({"PATH": "/bin", "DOTNET_gcServer": "0"})
        self.assertEqual("/bin", env["PATH"])
        self.assertEqual("0", env["DOTNET_gcServer"])
        for key in ("DOTNET_GCHeapCount", "DOTNET_GCNoAffinitize", "DOTNET_gcConcurrent"):
            self.assertEqual(SERVER_COLLECTOR[key], env[key])


class LearnerTest(unittest.TestCase):
    @staticmethod
    def board(values, width):
        obs = np.zeros((len(values), 8), dtype=np.int8)
        obs[np.arange(len(values)), values] = 1
        return obs.reshape(-1)

    def test_features_see_the_run_a_swap_would_make(self):
        f = ActionFeatures(width=4, height=1)  # commands: 3 right, 3 down, 3 left, 3 up, 4 taps
        self.assertEqual(16, f.n_actions)
        phi = f(self.board([0, 0, 3, 0], 4))  # red red green red
        n = ActionFeatures.N_LINE * 8
        # Swap (2,0) with (3,0): the red from (3,0) lands on (2,0), next to the two reds on its left.
        self.assertEqual(1, phi[2, n + 0 * 8 + 0])
        self.assertEqual(1, phi[2, n + 1 * 8 + 0])
        self.assertEqual(2, phi[2].sum())
        # Swap (0,0) with (1,0): the red landing on (1,0) sees only the red two cells ahead, past the green.
        self.assertEqual(1, phi[0, 1 * 8 + 0])
        self.assertEqual(1, phi[0].sum())
        self.assertEqual(1, phi[12 + 2, 2 * n + 3])  # tapping (2,0) sees green

    def test_policy_never_picks_a_masked_command_and_moves_towards_rewarded_ones(self):
        f = ActionFeatures(width=4, height=1)
        policy = LinearPolicy(f, seed=1, lr=0.1)
        obs = self.board([0, 0, 3, 0], 4)
        mask = np.zeros(f.n_actions, dtype=bool)
        mask[[0, 2, 6]] = True
        for _ in range(40):
            policy.update([(obs, mask, 2, 1.0), (obs, mask, 0, -1.0)])
        p, _ = policy.probabilities(obs, mask)
        self.assertEqual(0.0, p[~mask].sum())
        self.assertEqual(2, int(np.argmax(p)))
        self.assertTrue(all(mask[policy.act(obs, mask)] for _ in range(100)))

    def test_task_reward_counts_goal_progress_and_the_result(self):
        before = {"goals": {"BlockNormal0": 10}}
        self.assertAlmostEqual(0.3, task_reward(before, {"goals": {"BlockNormal0": 7}, "result": None}))
        self.assertAlmostEqual(2.0, task_reward(before, {"goals": {"BlockNormal0": 0}, "result": "clear"}))
        self.assertAlmostEqual(-1.0, task_reward(before, {"goals": {"BlockNormal0": 10}, "result": "fail"}))


class NeedsTheGame(unittest.TestCase):
    """Tests that start game processes; skipped (with the reason) when the game is not built."""

    @classmethod
    def setUpClass(cls):
        try:
            default_command()
        except FileNotFoundError as e:
            raise unittest.SkipTest(str(e))


class EnvironmentTest(NeedsTheGame):

    def setUp(self):
        self.env = BrindlemoorEnv(stage=1, seed=2)

    def tearDown(self):
        self.env.close()

    def test_episode_with_masks_to_the_stage_result(self):
        env = self.env
        obs, info = env.reset()
        n_cells = env.width * env.height
        self.assertEqual(env.observation_space.shape, obs.shape)
        self.assertTrue(env.observation_space.contains(obs))
        self.assertTrue(np.all(obs.reshape(n_cells, 8).sum(axis=1) == 1))  # one-hot per cell
        self.assertEqual((env.action_space.n,), env.action_masks().shape)
        self.assertTrue(np.array_equal(info["action_mask"], env.action_masks()))

        rng = np.random.default_rng(2)
        refused = False
        while True:
            mask = env.action_masks()
            if not refused:  # one refused command: the board's verdict, the agent's -0.2, nothing changes
                bad = int(rng.choice(np.flatnonzero(~mask)))
                before = obs.copy()
                obs, reward, terminated, truncated, info = env.step(bad)
                self.assertAlmostEqual(-0.2, reward, places=6)
                self.assertFalse(info["valid_move"])
                self.assertTrue(np.array_equal(before, obs))
                refused = True
                continue
            obs, reward, terminated, truncated, info = env.step(env.action_space.sample(mask.astype(np.int8)))
            self.assertAlmostEqual(0.3, reward, places=6)
            self.assertTrue(info["valid_move"])
            if terminated or truncated:
                break
        self.assertTrue(terminated)
        self.assertIn(info["result"], ("clear", "fail"))
        self.assertFalse(env.action_masks().any())
        with self.assertRaises(ProtocolError):
            env.step(0)

    def test_same_seed_gives_the_same_board_and_another_seed_another(self):
        a, _ = self.env.reset(seed=11)
        b, _ = self.env.reset(seed=11)
        c, _ = self.env.reset(seed=12)
        self.assertTrue(np.array_equal(a, b))
        self.assertFalse(np.array_equal(a, c))

    def test_out_of_range_action_is_an_error_answer_not_a_crash(self):
        self.env.reset()
        with self.assertRaises(ProtocolError):
            self.env.step(self.env.action_space.n)
        obs, reward, *_ = self.env.step(self.env.hint_action())  # the server goes on
        self.assertAlmostEqual(0.3, reward, places=6)


class VectorEnvironmentTest(NeedsTheGame):

    def test_processes_step_together_and_restart_finished_episodes(self):
        envs = VectorEnv(3, stage=1, seed=5)
        try:
            obs, infos = envs.reset()
            self.assertEqual((3,) + envs.single_observation_space.shape, obs.shape)
            rng = np.random.default_rng(5)
            restarted = 0
            for _ in range(40):
                masks = envs.action_masks()
                actions = [int(rng.choice(np.flatnonzero(m))) for m in masks]
                obs, rewards, terminated, truncated, infos = envs.step(actions)
                self.assertTrue(np.allclose(rewards, 0.3))
                for i in range(3):
                    if terminated[i] or truncated[i]:
                        restarted += 1
                        self.assertIn(infos[i]["final_info"]["result"], ("clear", "fail"))
                        self.assertEqual(0, infos[i]["decisions"])  # the next episode is open
            self.assertGreater(restarted, 0)
        finally:
            envs.close()


class RecordingTest(NeedsTheGame):
    def test_training_run_records_json_lines_a_trainer_reads_as_arrays(self):
        command = default_command()
        with tempfile.TemporaryDirectory() as tmp:
            path = os.path.join(tmp, "run.jsonl")
            game = command[:-1]  # the program without --env-server
            subprocess.run(game + ["--train", "1", "--episodes", "2", "--policy", "expert", "--record", path,
                                   "--data-dir", tmp], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                           timeout=300)
            with open(path, encoding="utf-8") as f:
                json.loads(f.readline())  # every line is JSON
            with open(path, "a", encoding="utf-8") as f:
                f.write("{damaged\n")
            rec = read_recording(path)
            n = len(rec["action"])
            self.assertGreater(n, 0)
            self.assertEqual(1, rec["skipped"])
            self.assertEqual((n,), rec["reward"].shape)
            self.assertEqual(n, rec["observation"].shape[0])
            self.assertEqual([0, 1], sorted(set(rec["episode"].tolist())))
            self.assertEqual(2, int(rec["done"].sum()))  # each episode's last step, and only that one
            self.assertTrue(np.all(np.isin(np.round(rec["reward"], 4), [0.3, -0.2])))


if __name__ == "__main__":
    unittest.main()

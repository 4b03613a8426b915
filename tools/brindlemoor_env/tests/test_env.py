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
from brindlemoor_env.train import ActionFeatures, LinearPolicy, cell_values, features_of, goal_colours, task_reward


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
    # A 4 x 1 board: three swaps right, three left, four taps, as the game would number them.
    COMMANDS = [[0, 0, 1, 0], [1, 0, 2, 0], [2, 0, 3, 0], [1, 0, 0, 0], [2, 0, 1, 0], [3, 0, 2, 0],
                [0, 0, 0, 0], [1, 0, 1, 0], [2, 0, 2, 0], [3, 0, 3, 0]]

    @staticmethod
    def board(values):
        obs = np.zeros((len(values), 8), dtype=np.int8)
        for i, v in enumerate(values):
            if v < 8:
                obs[i, v] = 1  # 8: no cell, every value 0
        return obs.reshape(-1)

    def features(self):
        return ActionFeatures(self.COMMANDS, tap_start=6, width=4, height=1)

    def test_features_see_the_run_a_swap_would_make_in_any_colour_and_mark_goal_colours(self):
        f = self.features()
        n = ActionFeatures.N_LINE
        obs = self.board([0, 0, 3, 0])  # red red green red
        phi = f(obs)
        # Swap (3,0) left onto (2,0): the red lands next to the two reds on its left (two ahead of it).
        self.assertEqual(1, phi[5, 0])
        self.assertEqual(1, phi[5, 1])
        self.assertEqual(0, phi[5, 2 * n:4 * n].sum())  # no goal asks for red
        # Swap (1,0) right onto (2,0): the red sees only the red one ahead; the green landing on (1,0) sees none.
        self.assertEqual(1, phi[1, 0])
        self.assertEqual(1, phi[1, :2 * n].sum())
        goals = goal_colours({"goals": {"BlockNormal0": 5, "BlockNormal3": 0, "Grass": 4}})
        self.assertEqual([True] + [False] * 7, goals.tolist())
        with_goal = f(obs, goals)
        self.assertTrue(np.array_equal(with_goal[5, :2 * n], with_goal[5, 2 * n:4 * n]))
        tap_colour = 4 * n + 3
        self.assertEqual([1, 1, 1, 1], phi[6:, tap_colour].tolist())  # taps on colours
        self.assertEqual(0, phi[:6, tap_colour].sum())

    def test_frame_cells_off_the_board_read_as_nothing(self):
        self.assertEqual([0, 6, 3], cell_values(self.board([0, 8, 3])).tolist())
        n = ActionFeatures.N_LINE
        phi = self.features()(self.board([0, 8, 0, 0]))
        self.assertEqual(0, phi[3, :n].sum())  # nothing moves from (1,0) onto (0,0), whatever lies beyond
        self.assertEqual(2, phi[0, :n].sum())  # the red moved the other way sees the two reds ahead

    def test_policy_never_picks_a_masked_command_and_moves_towards_rewarded_ones(self):
        f = self.features()
        policy = LinearPolicy(f, seed=1, lr=0.1)
        obs = self.board([0, 0, 3, 0])
        mask = np.zeros(f.n_actions, dtype=bool)
        mask[[1, 5, 7]] = True
        for _ in range(40):
            policy.update([(obs, mask, None, 5, 1.0), (obs, mask, None, 7, -1.0)])
        p, _ = policy.probabilities(obs, mask)
        self.assertEqual(0.0, p[~mask].sum())
        self.assertEqual(5, int(np.argmax(p)))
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
        self.assertEqual((9, 11), (env.width, env.height))  # the frame
        self.assertEqual(env.observation_space.shape, obs.shape)
        self.assertTrue(env.observation_space.contains(obs))
        per_cell = obs.reshape(n_cells, 8).sum(axis=1)
        self.assertTrue(np.all(per_cell <= 1))  # one-hot per board cell, all 0 off the board
        self.assertEqual(7 * 8, per_cell.sum())  # stage 1's board is 7 x 8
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


class AnswerFormTest(NeedsTheGame):

    def test_binary_and_compact_answers_give_the_same_episodes(self):
        binary, compact = BrindlemoorEnv(stage=1, seed=5), BrindlemoorEnv(stage=1, seed=5, answers="compact")
        try:
            def same(a, b):
                *rest_a, info_a = a
                *rest_b, info_b = b
                for x, y in zip(rest_a, rest_b):
                    self.assertTrue(np.array_equal(x, y))
                self.assertTrue(np.array_equal(info_a.pop("action_mask"), info_b.pop("action_mask")))
                self.assertEqual(info_b, info_a)

            same(binary.reset(), compact.reset())
            rng = np.random.default_rng(5)
            ended = 0
            for k in range(80):  # allowed moves and a few refused ones, through several episodes
                mask = binary.action_masks()
                allowed = np.flatnonzero(mask if k % 5 else ~mask)
                action = int(rng.choice(allowed)) if len(allowed) else 0
                step_b, step_c = binary.step(action), compact.step(action)
                same(step_b, step_c)
                if step_b[2] or step_b[3]:
                    ended += 1
                    self.assertIn(step_b[4]["result"], ("clear", "fail", None))
                    same(binary.reset(), compact.reset())
            self.assertGreater(ended, 0)
        finally:
            binary.close()
            compact.close()



class BinaryAnswerTest(unittest.TestCase):
    def test_a_binary_payload_that_does_not_hold_what_its_head_says_is_refused(self):
        from brindlemoor_env.env import _BINARY_HEAD, binary_answer
        head = _BINARY_HEAD.pack(1, 1, 0, 0, 1, 1, 9, 11, 455, 0, 0, 0, 0, 0, 0.0, 0.0, 0)
        whole = head + bytes(99) + bytes(455)
        answer = binary_answer(whole)
        self.assertEqual((99, 455), (answer["cells"].size, answer["action_mask"].size))
        for bad in (whole[:-1], head[:10], _BINARY_HEAD.pack(2, *_BINARY_HEAD.unpack(head)[1:]) + whole[len(head):],
                    _BINARY_HEAD.pack(*_BINARY_HEAD.unpack(head)[:-1], 1) + whole[len(head):] + b"\x05Bo"):
            with self.assertRaises(ProtocolError):
                binary_answer(bad)


class LayoutTest(NeedsTheGame):

    def test_frame_spaces_stay_across_stages_and_board_spaces_follow_the_board(self):
        env = BrindlemoorEnv(stage=1, seed=1)
        board = BrindlemoorEnv(stage=1, seed=1, layout="board")
        try:
            for stage in (1, 106, 12, 1):  # boards of 7 x 8, 9 x 11 and 9 x 9
                obs, info = env.reset(options={"stage": stage})
                self.assertEqual((stage, 455, (792,)), (info["stage"], env.action_space.n, obs.shape))
                self.assertEqual(obs.shape, env.observation_space.shape)
                self.assertEqual((455,), env.action_masks().shape)
                obs, info = board.reset(options={"stage": stage})
                self.assertEqual(info["action_count"], board.action_space.n)
                self.assertEqual(obs.shape, board.observation_space.shape)
                self.assertEqual((info["action_count"], 4), board.command_cells().shape)
            self.assertEqual(248, BrindlemoorEnv(stage=1, layout="board").action_space.n)
        finally:
            env.close()
            board.close()

    def test_reset_to_a_stage_that_does_not_load_leaves_the_episode_playing(self):
        env = BrindlemoorEnv(stage=1, seed=4)
        try:
            env.reset()
            env.step(env.hint_action())
            with self.assertRaises(ProtocolError) as refused:
                env.reset(options={"stage": 99999})
            self.assertFalse(refused.exception.episode_over)
            self.assertIn("99999", str(refused.exception))
            _, reward, *_ , info = env.step(env.hint_action())
            self.assertAlmostEqual(0.3, reward, places=6)
            self.assertEqual(1, info["stage"])
        finally:
            env.close()

    def test_features_read_the_commands_as_the_game_numbers_them(self):
        # Every swap the mask allows between two coloured blocks makes a run or a square, so at least one of the two
        # blocks lands beside its own colour: features built on another numbering would miss that on many swaps.
        for stage, seed in ((106, 3), (1, 2), (23, 5)):
            env = BrindlemoorEnv(stage=stage, seed=seed)
            try:
                f = features_of(env)
                cmds = env.command_cells()
                n = ActionFeatures.N_LINE
                checked = 0
                obs, _ = env.reset()
                for _ in range(6):
                    values = cell_values(obs)
                    phi = f(obs)
                    for c in np.flatnonzero(env.action_masks()[:env.tap_start()]):
                        a = values[cmds[c, 1] * env.width + cmds[c, 0]]
                        b = values[cmds[c, 3] * env.width + cmds[c, 2]]
                        if a < 6 and b < 6:
                            self.assertGreater(phi[c, :2 * n].sum(), 0, f"stage {stage} command {c}: {cmds[c]}")
                            checked += 1
                    obs, _, terminated, truncated, _ = env.step(env.hint_action())
                    if terminated or truncated:
                        break
                self.assertGreater(checked, 10)
            finally:
                env.close()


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


class MixedStagesTest(NeedsTheGame):

    def test_a_vector_of_different_stages_shares_the_frame_and_moves_each_slot_through_the_list(self):
        envs = VectorEnv(3, stage=[1, 106, 12, 23], seed=7, max_decisions=6)
        try:
            obs, infos = envs.reset()
            self.assertEqual([1, 106, 12], [info["stage"] for info in infos])
            self.assertEqual((3, 792), obs.shape)
            self.assertEqual(455, envs.single_action_space.n)
            rng = np.random.default_rng(7)
            played = {i: [infos[i]["stage"]] for i in range(3)}
            for _ in range(12):
                actions = [int(rng.choice(np.flatnonzero(m))) for m in envs.action_masks()]
                obs, rewards, terminated, truncated, infos = envs.step(actions)
                self.assertTrue(np.allclose(rewards, 0.3))
                for i in range(3):
                    if terminated[i] or truncated[i]:
                        self.assertEqual(played[i][-1], infos[i]["final_info"]["stage"])
                        played[i].append(infos[i]["stage"])
            # Slot 0 went on from stage 1 to 106 and 12, slot 1 from 106 to 12 and 23, and so on.
            self.assertEqual([1, 106, 12], played[0][:3])
            self.assertEqual([106, 12, 23], played[1][:3])
        finally:
            envs.close()

    def test_board_layout_takes_one_stage_only(self):
        with self.assertRaises(ValueError):
            VectorEnv(2, stage=[1, 106], layout="board")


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
